namespace Shell.Dungeon;

/// <summary>
/// The search's open set: a binary min-heap of cell indices keyed by (fCost, hCost, insertion order), which picks
/// exactly the node a linear scan of an insertion-ordered open list would pick. Cells carry their heap index.
/// </summary>
internal sealed class OpenHeap
{
    private readonly SearchCells.Cell[] _cells;
    private readonly int[] _items;
    private int _count;

    public OpenHeap(SearchCells.Cell[] cells, int capacity)
    {
        _cells = cells;
        _items = new int[Math.Max(1, capacity)];
    }

    public int Count => _count;

    public void Clear() => _count = 0;

    public void Push(int n)
    {
        _items[_count] = n;
        SiftUp(_count++, n);
    }

    public int Pop()
    {
        var items = _items;
        int top = items[0];
        int last = items[--_count];
        if (_count > 0) SiftDown(last);
        return top;
    }

    /// <summary>Restores the order after the cell's costs fell.</summary>
    public void Decreased(int n) => SiftUp(_cells[n].HeapIndex, n);

    private bool Less(int a, int b)
    {
        ref var ca = ref _cells[a];
        ref var cb = ref _cells[b];
        int fa = ca.G + ca.H, fb = cb.G + cb.H;
        if (fa != fb) return fa < fb;
        if (ca.H != cb.H) return ca.H < cb.H;
        return ca.Order < cb.Order;
    }

    private void SiftUp(int i, int n)
    {
        var items = _items;
        var cells = _cells;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int parent = items[p];
            if (!Less(n, parent)) break;
            items[i] = parent;
            cells[parent].HeapIndex = i;
            i = p;
        }
        items[i] = n;
        cells[n].HeapIndex = i;
    }

    // Places n, taken from the end, starting at the root.
    private void SiftDown(int n)
    {
        var items = _items;
        var cells = _cells;
        int count = _count, i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= count) break;
            if (c + 1 < count && Less(items[c + 1], items[c])) c++;
            int child = items[c];
            if (!Less(child, n)) break;
            items[i] = child;
            cells[child].HeapIndex = i;
            i = c;
        }
        items[i] = n;
        cells[n].HeapIndex = i;
    }
}
