namespace Shell.Dungeon;

// Operations kept with the generator that its level algorithm does not use.
public partial class RandomLevelGenerator
{
    /// <summary>Turns every Wall cell whose 8 neighbours are Wall or outside into Empty.</summary>
    public void RemoveExtraWalls()
    {
        var marked = new List<(int X, int Y)>();
        for (int x = 0; x < _DungenonWidth; x++)
            for (int y = 0; y < _DungenonHeight; y++)
            {
                if (_DungenonData[x, y] != WallCell) continue;
                bool enclosed = true;
                for (int d = 0; d < 8 && enclosed; d++)
                {
                    int nx = x + Direction.AllX[d], ny = y + Direction.AllY[d];
                    bool inside = nx >= 0 && ny >= 0 && nx < _DungenonWidth && ny < _DungenonHeight;
                    if (inside && _DungenonData[nx, ny] != WallCell) enclosed = false;
                }
                if (enclosed) marked.Add((x, y));
            }
        foreach (var (x, y) in marked) fill(TileType.Empty, x, y, 1, 1);
    }

    /// <summary>Each of the 8 neighbours that is Floor or Door becomes type.</summary>
    public void FillRound(int[,] data, TileType type, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(data);
        for (int d = 0; d < 8; d++)
        {
            int nx = x + Direction.AllX[d], ny = y + Direction.AllY[d];
            int v = GetDungenonGrid(data, nx, ny);
            if (v == FloorCell || v == DoorCell) data[nx, ny] = (int)type;
        }
    }

    public void FillRound(int[,] data, TileType type, Vector2Int p) => FillRound(data, type, p.x, p.y);

    /// <summary>
    /// True when some diagonal neighbour, with both coordinates above 1 and inside the data, holds one of the
    /// kinds and differs from both cells (x, y + dy) and (x + dx, y).
    /// </summary>
    public bool DiagonalHas(int[,] data, int x, int y, params TileType[] kinds)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(kinds);
        foreach (var dir in Direction.INTERCARDINAL)
        {
            int nx = x + dir.x, ny = y + dir.y;
            if (nx <= 1 || ny <= 1 || nx >= data.GetLength(0) || ny >= data.GetLength(1)) continue;
            int v = data[nx, ny];
            if (Array.IndexOf(kinds, (TileType)v) < 0) continue;
            if (v != GetDungenonGrid(data, x, ny) && v != GetDungenonGrid(data, nx, y)) return true;
        }
        return false;
    }

    public bool IsWaitForBox(int x, int y) => false;
}
