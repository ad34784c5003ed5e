namespace Shell.Dungeon;

public partial class RandomDungenon
{
    /// <summary>
    /// Joins the regions through door cells on connectors (wall cells between two or more regions) until one
    /// region is left open and every room has an opening. Picking a connector whose regions stay apart changes
    /// nothing, so the joining is bounded by a number of picks that levels which join need not approach.
    /// </summary>
    private void ConnectRegions()
    {
        var connectors = new List<(Vector2Int Cell, int[] Regions)>();
        var around = new List<int>(4);
        for (int x = 1; x <= _DungenonWidth - 2; x++)
            for (int y = 1; y <= _DungenonHeight - 2; y++)
            {
                if (_DungenonData[x, y] != WallCell) continue;
                around.Clear();
                for (int d = 0; d < 4; d++)
                {
                    int r = _DungenonRegions[x + Direction.CardinalX[d], y + Direction.CardinalY[d]];
                    if (r != -1 && !around.Contains(r)) around.Add(r);
                }
                if (around.Count >= 2) connectors.Add((new Vector2Int(x, y), around.ToArray()));
            }

        int regionCount = _CurrentRegion + 1;
        var merged = new int[regionCount];
        var openRegions = new HashSet<int>();
        for (int i = 0; i < regionCount; i++)
        {
            merged[i] = i;
            openRegions.Add(i);
        }

        long bound = 64L * connectors.Count + 1024;
        for (long pick = 0; pick < bound && openRegions.Count > 0 && connectors.Count > 0; pick++)
        {
            var (cell, regions) = random.Next(connectors);
            _DungenonData[cell.x, cell.y] = DoorCell;

            int dest = merged[regions[0]];
            var sources = new List<int>(regions.Length - 1);
            for (int i = 1; i < regions.Length; i++) sources.Add(merged[regions[i]]);
            for (int i = 0; i < regionCount; i++)
                if (sources.Contains(i)) merged[i] = dest;
            foreach (int s in sources) openRegions.Remove(s);

            if (openRegions.Count == 1 && IsAllRoomsOpened()) break;

            connectors.RemoveAll(c =>
            {
                if (MappedRegionsDiffer(c.Regions, merged)) return false;
                if (random.Next(0, 100) < _ExtraConnectorChance && !HasCardinal(c.Cell.x, c.Cell.y, DoorCell))
                    _DungenonData[c.Cell.x, c.Cell.y] = DoorCell;
                return true;
            });
        }
    }

    private static bool MappedRegionsDiffer(int[] regions, int[] merged)
    {
        int first = merged[regions[0]];
        for (int i = 1; i < regions.Length; i++)
            if (merged[regions[i]] != first) return true;
        return false;
    }

    private bool HasCardinal(int x, int y, int kind)
    {
        for (int d = 0; d < 4; d++)
            if (GetDungenonGrid(_DungenonData, x + Direction.CardinalX[d], y + Direction.CardinalY[d]) == kind) return true;
        return false;
    }

    /// <summary>Whether every room has a non-wall cell in the ring around it (corners of the rows included).</summary>
    private bool IsAllRoomsOpened()
    {
        int opened = 0;
        foreach (var r in _Rooms)
            if (HasOpening(r)) opened++;
        return opened == _Rooms.Count;
    }

    private bool HasOpening(RectInt r)
    {
        for (int x = r.X - 1; x <= r.X + r.Width; x++)
            if (GetDungenonGrid(_DungenonData, x, r.Y - 1) != WallCell
                || GetDungenonGrid(_DungenonData, x, r.Y + r.Height) != WallCell) return true;
        for (int y = r.Y; y <= r.Y + r.Height - 1; y++)
            if (GetDungenonGrid(_DungenonData, r.X - 1, y) != WallCell
                || GetDungenonGrid(_DungenonData, r.X + r.Width, y) != WallCell) return true;
        return false;
    }

    /// <summary>
    /// Fills dead ends back in, pass after pass, until a pass changes nothing; 2 draws in 60 retain a dead end,
    /// and a dead end beside a retained cell is always retained.
    /// </summary>
    private void RemoveDeadEnds()
    {
        var retained = new HashSet<(int, int)>();
        bool changed;
        do
        {
            changed = false;
            for (int x = 1; x <= _DungenonWidth - 2; x++)
                for (int y = 1; y <= _DungenonHeight - 2; y++)
                {
                    if (_DungenonData[x, y] == WallCell || retained.Contains((x, y))) continue;
                    int exits = 0;
                    bool besideRetained = false;
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = x + Direction.CardinalX[d], ny = y + Direction.CardinalY[d];
                        bool kept = retained.Contains((nx, ny));
                        besideRetained |= kept;
                        if (_DungenonData[nx, ny] != WallCell && !kept) exits++;
                    }
                    if (exits != 1) continue;
                    if (random.Next(0, 60) % 59 != 0 && !besideRetained) _DungenonData[x, y] = WallCell;
                    else retained.Add((x, y));
                    _DungenonRegions[x, y] = -1;
                    changed = true;
                }
        }
        while (changed);
    }
}
