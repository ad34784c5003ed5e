namespace Shell.Dungeon;

/// <summary>
/// The search's open set: a binary min-heap of nodes keyed by (fCost, hCost, insertion order), which picks
/// exactly the node a linear scan of an insertion-ordered open list would pick. Nodes carry their heap index.
/// </summary>
internal sealed class OpenHeap
{
    private Node[] _items = new Node[64];
    private int _count;

    public int Count => _count;

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    public void Push(Node n)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        n.HeapIndex = _count;
        _items[_count++] = n;
        SiftUp(n.HeapIndex);
    }

    public Node Pop()
    {
        var top = _items[0];
        var last = _items[--_count];
        _items[_count] = null!;
        if (_count > 0)
        {
            _items[0] = last;
            last.HeapIndex = 0;
            SiftDown(0);
        }
        return top;
    }

    /// <summary>Restores the order after the node's costs changed (in either direction).</summary>
    public void Update(Node n)
    {
        int i = n.HeapIndex;
        SiftUp(i);
        if (n.HeapIndex == i) SiftDown(i);
    }

    private static bool Less(Node a, Node b)
    {
        int fa = a.gCost + a.hCost, fb = b.gCost + b.hCost;
        if (fa != fb) return fa < fb;
        if (a.hCost != b.hCost) return a.hCost < b.hCost;
        return a.OpenOrder < b.OpenOrder;
    }

    private void SiftUp(int i)
    {
        var items = _items;
        var n = items[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            var parent = items[p];
            if (!Less(n, parent)) break;
            items[i] = parent;
            parent.HeapIndex = i;
            i = p;
        }
        items[i] = n;
        n.HeapIndex = i;
    }

    private void SiftDown(int i)
    {
        var items = _items;
        var n = items[i];
        int count = _count;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= count) break;
            if (c + 1 < count && Less(items[c + 1], items[c])) c++;
            var child = items[c];
            if (!Less(child, n)) break;
            items[i] = child;
            child.HeapIndex = i;
            i = c;
        }
        items[i] = n;
        n.HeapIndex = i;
    }
}
