/*
 * Finds the length of a path on a fixed grid, keeping all per-cell state in arrays indexed by x +
 * y * width. Find opens the start, then pops the best cell and relaxes its four neighbours until
 * the target is popped or the heap runs empty. Relax applies the step rule and either opens a cell
 * or moves an open one up the heap. Searches share the arrays without clearing them, so an
 * instance can run only one at a time.
 */
using Shell.Dungeon;

namespace Bench.Dungeon;

/// <summary>
/// The floor: a textbook A* over int cell indices with flat arrays and an indexed binary heap, the same step
/// rule, costs and tie-breaks as the shell's search, and nothing else. Each cell's coordinates are kept, so a
/// neighbour is a row offset away and no cost or heuristic divides.
/// </summary>
public sealed class TextbookAStar
{
    private readonly int _w, _h;
    private readonly MetaType[] _kinds;
    private readonly int _boat;
    /// <summary>
    /// A cell's entries count for the current search only when its _stamp equals that search's
    /// number.
    /// </summary>
    private readonly int[] _g, _hc, _parent, _order, _stamp, _heapIndex, _heap, _x, _y;
    private readonly bool[] _closed;
    private int _count, _search;

    public TextbookAStar(GridScenario s)
    {
        _w = s.Width;
        _h = s.Height;
        _kinds = s.Kinds;
        // No cell has index -1, so without a boat no comparison with _boat holds.
        _boat = s.Boat is { } b ? b.X + b.Y * _w : -1;
        int n = _w * _h;
        _g = new int[n]; _hc = new int[n]; _parent = new int[n]; _order = new int[n];
        // The heap needs at most n slots, because a search opens a cell only once.
        _stamp = new int[n]; _heapIndex = new int[n]; _heap = new int[n]; _closed = new bool[n];
        _x = new int[n]; _y = new int[n];
        for (int i = 0; i < n; i++) (_x[i], _y[i]) = (i % _w, i / _w);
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
        // The start's _hc is not set: it is alone in the heap and popped before any comparison.
        Open(start, stamp, ref order);
        while (_count > 0)
        {
            int cur = Pop();
            _closed[cur] = true;
            Expanded++;
            if (cur == target)
            {
                int steps = 0;
                // Walks the parents back from the target; when start equals target this gives 0.
                for (int i = target; i != start; i = _parent[i]) steps++;
                return steps;
            }
            int cx = _x[cur], cy = _y[cur];
            // The shell's neighbour order: left, up, down, right.
            if (cx > 0) Relax(cur, cur - 1, target, stamp, ref order);
            if (cy > 0) Relax(cur, cur - _w, target, stamp, ref order);
            if (cy < _h - 1) Relax(cur, cur + _w, target, stamp, ref order);
            if (cx < _w - 1) Relax(cur, cur + 1, target, stamp, ref order);
        }
        return -1;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Relax(int cur, int n, int target, int stamp, ref int order)
    {
        var kind = _kinds[n];
        if (kind == MetaType.Block) return;
        // From a cell that is not sea, the boat's cell is the only sea cell that can be entered.
        if (kind == MetaType.Sea && _kinds[cur] != MetaType.Sea && n != _boat) return;
        bool seen = _stamp[n] == stamp;
        if (seen && _closed[n]) return;
        int g = _g[cur] + Cost(cur, n);
        if (seen && g >= _g[n]) return;
        _g[n] = g;
        _hc[n] = Cost(n, target);
        _parent[n] = cur;
        // Only g has dropped, so the cell's key is smaller and it can only move up.
        if (seen) SiftUp(_heapIndex[n]);
        else Open(n, stamp, ref order);
    }

    private int Cost(int a, int b)
    {
        // Serves as both step cost and heuristic. Within one kind, (2, 3) to (5, 1) gives 3 + 2 =
        // 5.
        if (_kinds[a] != _kinds[b] && !(_kinds[b] == MetaType.Sea && b == _boat)) return 999999;
        return Math.Abs(_x[a] - _x[b]) + Math.Abs(_y[a] - _y[b]);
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
        // Equal totals go to the smaller heuristic, then to the cell opened first: g 4 + h 2 comes
        // before g 3 + h 3.
        int fa = _g[a] + _hc[a], fb = _g[b] + _hc[b];
        if (fa != fb) return fa < fb;
        if (_hc[a] != _hc[b]) return _hc[a] < _hc[b];
        return _order[a] < _order[b];
    }

    private int Pop()
    {
        // Needs a non-empty heap. The popped cell's _heapIndex goes stale, which does no harm
        // because closed cells are not sifted again.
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
        // Carries n as a hole and writes it once at the end, updating _heapIndex for each cell it
        // shifts.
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
            // Picks the better child, since the one moved up becomes the other's parent.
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
