/*
 * Scans the inner cells column by column and, from each unmarked one, recurses outward depth
 * first, so the returned list holds cells in the order they were marked.
 */
using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

/// <summary>The floor thinning in its recursive form, giving the order in which cells join.</summary>
internal static class RecursiveThinning
{
    public static List<(int, int)> Order(int[,] data)
    {
        int w = data.GetLength(0), h = data.GetLength(1);
        var marked = new bool[w, h];
        var joined = new List<(int, int)>();
        for (int x = 1; x <= w - 2; x++)
            for (int y = 1; y <= h - 2; y++)
                if (!marked[x, y]) Visit(data, marked, joined, x, y);
        return joined;
    }

    private static void Visit(int[,] data, bool[,] marked, List<(int, int)> joined, int x, int y)
    {
        int w = data.GetLength(0), h = data.GetLength(1);
        var unmarked = new List<Vector2Int>();
        foreach (var d in Direction.ALL)
        {
            int nx = x + d.x, ny = y + d.y;
            // One neighbour outside the map or not floor rejects the cell, which also keeps the
            // unchecked indexing in the last loop within bounds.
            if (nx < 0 || ny < 0 || nx >= w || ny >= h || data[nx, ny] != (int)TileType.Floor) return;
            if (!marked[nx, ny]) unmarked.Add(d);
        }
        if (!Direction.ByPass(unmarked)) return;
        joined.Add((x, y));
        // Marking comes before the recursion, so neighbours see this cell as taken and cannot
        // visit it again.
        marked[x, y] = true;
        foreach (var d in Direction.ALL)
            if (!marked[x + d.x, y + d.y]) Visit(data, marked, joined, x + d.x, y + d.y);
    }
}
