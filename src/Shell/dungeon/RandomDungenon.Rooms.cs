/*
 * Reworks the carved level for play: wall strips go into rooms, cells fit for a box are found,
 * boxes are placed on request, and buried walls are blanked out. Generate runs FillRooms before
 * GenerateBoxSlots, because the box tests must see the strips. GenerateBoxSlots only records
 * candidates in _BoxSlotsWaitFor; RandomBoxs, called later, takes cells from that set, writes them
 * into the level and collects their open neighbours in _MonsterMustFillSlots. RemoveExtraWalls
 * turns Wall into Empty, so steps that test for Wall have to come before it.
 */
namespace Shell.Dungeon;

public partial class RandomDungenon
{
    /// <summary>Walls off a strip inside each room that has room for one.</summary>
    private void FillRooms()
    {
        foreach (var room in _Rooms)
        {
            var strip = RandomRoomGrowPosition(room);
            if (strip is not { } s) continue;
            // Both ends are inclusive, hence the + 1: a strip from y = 3 to y = 5 is 3 cells high.
            fill(TileType.Wall, s.Start.x, s.Start.y, s.End.x - s.Start.x + 1, s.End.y - s.Start.y + 1);
        }
    }

    /// <summary>A strip from a wall-backed side of the room inwards, as inclusive start and end cells; none if no side is wall-backed.</summary>
    private (Vector2Int Start, Vector2Int End)? RandomRoomGrowPosition(RectInt room)
    {
        // The two lists run in parallel: the same index in both describes one candidate strip.
        var starts = new List<Vector2Int>();
        var ends = new List<Vector2Int>();
        int X = room.X, Y = room.Y, W = room.Width, H = room.Height;
        // Corner columns are skipped, so a strip never covers the room's outer columns and can be
        // walked around.
        for (int i = X + 1; i <= X + W - 2; i++)
        {
            if (GetDungenonGrid(_DungenonData, i, Y - 1) == WallCell)
            {
                starts.Add(new Vector2Int(i, Y));
                // The length draw stops short of the far row: with H = 5 the offset is 1 to 3, so
                // 2 to 4 cells are walled and at least one stays open.
                ends.Add(new Vector2Int(i, Y + random.Next(1, H - 1)));
            }
            if (GetDungenonGrid(_DungenonData, i, Y + H) == WallCell)
            {
                // Growing from the far side, the start is drawn and the end is fixed, which keeps
                // start at or before end as the size sum in FillRooms needs.
                starts.Add(new Vector2Int(i, Y + H - 1 - random.Next(1, H - 1)));
                ends.Add(new Vector2Int(i, Y + H - 1));
            }
        }
        for (int j = Y + 1; j <= Y + H - 2; j++)
        {
            if (GetDungenonGrid(_DungenonData, X - 1, j) == WallCell)
            {
                starts.Add(new Vector2Int(X, j));
                ends.Add(new Vector2Int(X + random.Next(1, W - 1), j));
            }
            if (GetDungenonGrid(_DungenonData, X + W, j) == WallCell)
            {
                starts.Add(new Vector2Int(X + W - 1 - random.Next(1, W - 1), j));
                ends.Add(new Vector2Int(X + W - 1, j));
            }
        }
        if (starts.Count == 0) return null;
        // Every candidate has already drawn its length, so the number of draws used varies with
        // the room's wall-backed cells.
        int pick = random.Next(0, starts.Count);
        return (starts[pick], ends[pick]);
    }

    // Boxes and monsters

    /// <summary>Box cells: open cells whose open surroundings form one arc, and wall cells at corridor bends.</summary>
    private void GenerateBoxSlots()
    {
        _BoxSlotsWaitFor.Clear();
        // Candidates are marked in a copy, so the level itself stays unchanged until RandomBoxs
        // runs.
        var copy = (int[,])_DungenonData.Clone();
        var walls = new List<int>(4);
        for (int x = 1; x <= _DungenonWidth - 2; x++)
            for (int y = 1; y <= _DungenonHeight - 2; y++)
            {
                int cell = copy[x, y];
                // A cell touching an earlier candidate, even diagonally, is passed over, so the
                // scan order decides which of two neighbours wins.
                if (cell == ItemCell || HasAround(copy, x, y, ItemCell)) continue;
                int k = 0;
                for (int d = 0; d < 4; d++)
                {
                    int n = GetDungenonGrid(copy, x + Direction.CardinalX[d], y + Direction.CardinalY[d]);
                    if (n == FloorCell || n == DoorCell) k++;
                }
                bool take = false;
                if ((k == 1 || k == 2) && cell != WallCell)
                {
                    // Bit d is set when neighbour d is floor or door; neighbours 0 and 2 open give
                    // 5.
                    int open = 0;
                    for (int d = 0; d < 8; d++)
                    {
                        int n = GetDungenonGrid(copy, x + Direction.AllX[d], y + Direction.AllY[d]);
                        if (n == FloorCell || n == DoorCell) open |= 1 << d;
                    }
                    take = Direction.ByPassMask(open);
                }
                else if (k == 1 && cell == WallCell)
                {
                    walls.Clear();
                    for (int d = 0; d < 4 && walls.Count <= 3; d++)
                        if (GetDungenonGrid(copy, x + Direction.CardinalX[d], y + Direction.CardinalY[d]) == WallCell) walls.Add(d);
                    // With one open side, all three others must be Wall; an Empty neighbour leaves
                    // the count at 2 and rejects the cell.
                    take = walls.Count == 3
                        && IsWallAt(copy, x, y, walls[0], walls[1])
                        && IsWallAt(copy, x, y, walls[1], walls[2]);
                }
                if (!take) continue;
                _BoxSlotsWaitFor.Add(new Vector2Int(x, y));
                // The mark is what makes HasAround reject the neighbours still to be scanned.
                copy[x, y] = ItemCell;
            }
    }

    /// <summary>
    /// Adds both steps, so (1, 0) and (0, 1) test the diagonal cell (x + 1, y + 1).
    /// </summary>
    private bool IsWallAt(int[,] data, int x, int y, int d0, int d1) =>
        GetDungenonGrid(data, x + Direction.CardinalX[d0] + Direction.CardinalX[d1],
            y + Direction.CardinalY[d0] + Direction.CardinalY[d1]) == WallCell;

    private bool HasAround(int[,] data, int x, int y, int kind)
    {
        for (int d = 0; d < 8; d++)
            if (GetDungenonGrid(data, x + Direction.AllX[d], y + Direction.AllY[d]) == kind) return true;
        return false;
    }

    /// <summary>
    /// Places min(count, box cells) boxes at random box cells; their open cardinal neighbours become cells that
    /// monsters must fill.
    /// </summary>
    public void RandomBoxs(int count)
    {
        _MonsterMustFillSlots.Clear();
        // Fixed before the loop because the set shrinks with each box; 5 requested with 3
        // candidates places 3, and a count of zero or less places none.
        int n = Math.Min(count, _BoxSlotsWaitFor.Count);
        for (int i = 0; i < n; i++)
        {
            var p = _BoxSlotsWaitFor.ElementAt(random.Next(0, _BoxSlotsWaitFor.Count));
            _DungenonData[p.x, p.y] = ItemCell;
            for (int d = 0; d < 4; d++)
            {
                int nx = p.x + Direction.CardinalX[d], ny = p.y + Direction.CardinalY[d];
                int v = GetDungenonGrid(_DungenonData, nx, ny);
                if (v == FloorCell || v == DoorCell) _MonsterMustFillSlots.Add(new Vector2Int(nx, ny));
            }
            // Removal prevents a second pick of the same cell and makes IsWaitForBox false for it.
            _BoxSlotsWaitFor.Remove(p);
        }
    }

    public bool IsWaitForBox(int x, int y) => _BoxSlotsWaitFor.Contains(new Vector2Int(x, y));

    public bool ByPass(int x, int y) => _SlotsByPass.Contains(new Vector2Int(x, y));

    public void GenerateMonsterSlots()
    {
    }

    /// <summary>Turns every Wall cell whose 8 neighbours are Wall or outside into Empty.</summary>
    public void RemoveExtraWalls()
    {
        // Cells are collected first and changed afterwards: blanking (0, 0) during the scan would
        // give (0, 1) a non-wall neighbour and wrongly keep it.
        var marked = new List<(int X, int Y)>();
        for (int x = 0; x < _DungenonWidth; x++)
            for (int y = 0; y < _DungenonHeight; y++)
                if (_DungenonData[x, y] == WallCell && !HasNonWallInside(x, y)) marked.Add((x, y));
        foreach (var (x, y) in marked) _DungenonData[x, y] = EmptyCell;
    }

    /// <summary>
    /// Tests bounds itself because GetDungenonGrid reports Empty outside the level, which would
    /// count as non-wall and keep every border wall.
    /// </summary>
    private bool HasNonWallInside(int x, int y)
    {
        for (int d = 0; d < 8; d++)
        {
            int nx = x + Direction.AllX[d], ny = y + Direction.AllY[d];
            if (nx >= 0 && ny >= 0 && nx < _DungenonWidth && ny < _DungenonHeight && _DungenonData[nx, ny] != WallCell)
                return true;
        }
        return false;
    }
}
