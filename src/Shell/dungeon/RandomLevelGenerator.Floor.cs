namespace Shell.Dungeon;

public partial class RandomLevelGenerator
{
    /// <summary>Runs the thinning alone on the given level data (for tests of its order and its guarantees).</summary>
    internal void ThinFloor(int[,] data)
    {
        _DungenonData = data;
        _DungenonWidth = data.GetLength(0);
        _DungenonHeight = data.GetLength(1);
        FillLargeFloor();
    }

    /// <summary>
    /// Thins wide floor: inside open areas, cells turn into wall one after another for as long as the still
    /// open neighbours of each cell form one arc, so wide areas fill without being cut apart. Every test sees
    /// the level as it was before the thinning.
    /// </summary>
    private void FillLargeFloor()
    {
        int w = _DungenonWidth, h = _DungenonHeight;
        if (w < 3 || h < 3) return;
        // Flat views indexed x × h + y like the level data: the level as it was, and the marks.
        var floor = new bool[w * h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++) floor[x * h + y] = _DungenonData[x, y] == FloorCell;
        var marked = new bool[w * h];
        var joined = new List<int>();
        var stack = new Stack<(int X, int Y, int Next)>();
        Span<int> around = stackalloc int[8];
        for (int d = 0; d < 8; d++) around[d] = Direction.AllX[d] * h + Direction.AllY[d];
        for (int x = 1; x <= w - 2; x++)
            for (int y = 1; y <= h - 2; y++)
                if (!marked[x * h + y]) GetConnectingFloor(x, y, floor, marked, joined, stack, around);
        foreach (int i in joined) fill(TileType.Wall, i / h, i % h, 1, 1);
    }

    /// <summary>
    /// Joins (x, y) when its 8 neighbours are Floor and its unmarked ones form one arc, then visits its
    /// unmarked neighbours in ALL order, depth first. An explicit stack stands for the recursion (which can be
    /// as deep as the interior is large) and visits the cells in the same order.
    /// </summary>
    private void GetConnectingFloor(int x, int y, bool[] floor, bool[] marked, List<int> joined, Stack<(int X, int Y, int Next)> stack, ReadOnlySpan<int> around)
    {
        if (!TryJoin(x, y, floor, marked, joined, around)) return;
        stack.Push((x, y, 0));
        while (stack.Count > 0)
        {
            var (cx, cy, next) = stack.Pop();
            if (next == 8) continue;
            stack.Push((cx, cy, next + 1));
            int nx = cx + Direction.AllX[next], ny = cy + Direction.AllY[next];
            // A joined cell's neighbours are all Floor, hence inside the level.
            if (!marked[nx * _DungenonHeight + ny] && TryJoin(nx, ny, floor, marked, joined, around)) stack.Push((nx, ny, 0));
        }
    }

    /// <summary>Joins the cell when all 8 neighbours are Floor and its unmarked ones form one arc; around holds the flat offsets.</summary>
    private bool TryJoin(int x, int y, bool[] floor, bool[] marked, List<int> joined, ReadOnlySpan<int> around)
    {
        int w = _DungenonWidth, h = _DungenonHeight;
        // A cell on the border has neighbours outside the level.
        if (x < 1 || y < 1 || x > w - 2 || y > h - 2) return false;
        int i = x * h + y;
        int unmarked = 0;
        for (int d = 0; d < 8; d++)
        {
            int n = i + around[d];
            if (!floor[n]) return false;
            if (!marked[n]) unmarked |= 1 << d;
        }
        if (!Direction.ByPassMask(unmarked)) return false;
        joined.Add(i);
        marked[i] = true;
        return true;
    }
}
