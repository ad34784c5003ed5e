using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

/// <summary>
/// Steps of the random level in their plain form, cell by cell as the rules read, on [x, y] level data: the
/// reference the generator's flat, branch-free forms are compared with.
/// </summary>
internal static class PlainLevelSteps
{
    private const int Wall = (int)TileType.Wall;
    private const int Floor = (int)TileType.Floor;
    private const int Door = (int)TileType.Door;
    private const int Item = (int)TileType.Item;

    /// <summary>
    /// The weighted walk; gives the carved cells in carving order. Stops, as the generator does, once no
    /// carvable cell is left or after its group bound.
    /// </summary>
    public static List<(int X, int Y)> Walk(int[,] data, IReadOnlyList<RectInt> rooms, Vector2Int start, int length,
        float[] chances, RandomX random)
    {
        int w = data.GetLength(0), h = data.GetLength(1);
        var cumulative = new float[4];
        for (int i = 0; i < 4; i++) cumulative[i] = i == 0 ? chances[0] : cumulative[i - 1] + chances[i];
        bool InRoom(int x, int y) => rooms.Any(r => r.X <= x && x < r.X + r.Width && r.Y <= y && y < r.Y + r.Height);
        bool Carvable(int x, int y) => x >= 1 && x <= w - 2 && y >= 1 && y <= h - 2 && data[x, y] != Floor && !InRoom(x, y);

        int left = 0;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                if (Carvable(x, y)) left++;
        var carved = new List<(int, int)>();
        long bound = RandomLevelGenerator.WalkGroupsPerCell * (long)Math.Max(1, (w - 2) * (h - 2)) + 4096;
        int px = start.x, py = start.y;
        for (long groups = 0; carved.Count < length && left > 0 && groups < bound; groups++)
        {
            float r = random.Next(1f);
            int d = 0;
            for (int i = 0; i < 4; i++)
                if (r <= cumulative[i])
                {
                    d = i;
                    break;
                }
            int k = random.Next(1, 5);
            for (int s = 0; s < k; s++)
            {
                int nx = px + Direction.CARDINAL[d].x, ny = py + Direction.CARDINAL[d].y;
                if (nx < 1 || nx > w - 2 || ny < 1 || ny > h - 2) break;
                (px, py) = (nx, ny);
                if (data[px, py] == Floor || InRoom(px, py)) continue;
                data[px, py] = Floor;
                carved.Add((px, py));
                left--;
            }
        }
        return carved;
    }

    /// <summary>The box scan on a working copy; gives the 4 containers' points in order.</summary>
    public static List<Vector2Int>[] Boxes(int[,] data, RandomX random)
    {
        int w = data.GetLength(0), h = data.GetLength(1);
        var copy = (int[,])data.Clone();
        var boxes = Enumerable.Range(0, 4).Select(_ => new List<Vector2Int>()).ToArray();
        for (int x = 1; x <= w - 2; x++)
            for (int y = 1; y <= h - 2; y++)
            {
                if (copy[x, y] == Item || Direction.ALL.Any(d => copy[x + d.x, y + d.y] == Item)) continue;
                int open = Direction.CARDINAL.Count(d => copy[x + d.x, y + d.y] is Floor or Door);
                if (open == 0) continue;
                if (copy[x, y] == Wall && random.Next(0, 20) != 0) continue;
                var free = Direction.ALL.Where(d => copy[x + d.x, y + d.y] != Wall).ToList();
                if (open != 1 && !Direction.ByPass(free)) continue;
                boxes[open - 1].Add(new Vector2Int(x, y));
                copy[x, y] = Item;
            }
        return boxes;
    }
}
