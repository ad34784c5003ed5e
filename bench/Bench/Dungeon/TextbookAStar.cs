using Shell.Dungeon;

namespace Bench.Dungeon;

/// <summary>
/// The floor: a textbook A* over int cell indices with flat arrays and an indexed binary heap, the same step
/// rule, costs and tie-breaks as the shell's search, and nothing else.
/// </summary>
public sealed class TextbookAStar
{
    private readonly int _w, _h;
    private readonly MetaType[] _kinds;
    private readonly int _boat;
    private readonly int[] _g, _hc, _parent, _order, _stamp, _heapIndex, _heap;
    private readonly bool[] _closed;
    private int _count, _search;

    public TextbookAStar(GridScenario s)
    {
        _w = s.Width;
        _h = s.Height;
        _kinds = s.Kinds;
        _boat = s.Boat is { } b ? b.X + b.Y * _w : -1;
        int n = _w * _h;
        _g = new int[n]; _hc = new int[n]; _parent = new int[n]; _order = new int[n];
        _stamp = new int[n]; _heapIndex = new int[n]; _heap = new int[n]; _closed = new bool[n];
    }

    public int Expanded { get; private set; }

    /// <summary>The path length in steps, or -1 when there is none.</summary>
    public int Find(int start, int target)
    {
        int stamp = ++_search, order = 0;
        _count = 0;
        Expanded = 0;
        _g[start] = 0;
        _parent[start] = -1;
        Open(start, stamp, ref order);
        while (_count > 0)
        {
            int cur = Pop();
            _closed[cur] = true;
            Expanded++;
            if (cur == target)
            {
                int steps = 0;
                for (int i = target; i != start; i = _parent[i]) steps++;
                return steps;
            }
            int cx = cur % _w, cy = cur / _w;
            for (int d = 0; d < 4; d++)
            {
                int nx = cx + (d == 0 ? -1 : d == 3 ? 1 : 0), ny = cy + (d == 1 ? -1 : d == 2 ? 1 : 0);
                if ((uint)nx >= (uint)_w || (uint)ny >= (uint)_h) continue;
                int n = nx + ny * _w;
                var kind = _kinds[n];
                if (kind == MetaType.Block) continue;
                if (kind == MetaType.Sea && _kinds[cur] != MetaType.Sea && n != _boat) continue;
                bool seen = _stamp[n] == stamp;
                if (seen && _closed[n]) continue;
                int g = _g[cur] + Cost(cur, n);
                if (seen && g >= _g[n]) continue;
                _g[n] = g;
                _hc[n] = Cost(n, target);
                _parent[n] = cur;
                if (seen) SiftUp(_heapIndex[n]);
                else Open(n, stamp, ref order);
            }
        }
        return -1;
    }

    private int Cost(int a, int b)
    {
        if (_kinds[a] != _kinds[b] && !(_kinds[b] == MetaType.Sea && b == _boat)) return 999999;
        return Math.Abs(a % _w - b % _w) + Math.Abs(a / _w - b / _w);
    }

    private void Open(int n, int stamp, ref int order)
    {
        _stamp[n] = stamp;
        _closed[n] = false;
        _order[n] = order++;
        _heap[_count] = n;
        _heapIndex[n] = _count;
        SiftUp(_count++);
    }

    private bool Less(int a, int b)
    {
        int fa = _g[a] + _hc[a], fb = _g[b] + _hc[b];
        if (fa != fb) return fa < fb;
        if (_hc[a] != _hc[b]) return _hc[a] < _hc[b];
        return _order[a] < _order[b];
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_count];
        if (_count > 0)
        {
            _heap[0] = last;
            _heapIndex[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int n = _heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(n, _heap[p])) break;
            _heap[i] = _heap[p];
            _heapIndex[_heap[i]] = i;
            i = p;
        }
        _heap[i] = n;
        _heapIndex[n] = i;
    }

    private void SiftDown(int i)
    {
        int n = _heap[i];
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= _count) break;
            if (c + 1 < _count && Less(_heap[c + 1], _heap[c])) c++;
            if (!Less(_heap[c], n)) break;
            _heap[i] = _heap[c];
            _heapIndex[_heap[i]] = i;
            i = c;
        }
        _heap[i] = n;
        _heapIndex[n] = i;
    }
}
