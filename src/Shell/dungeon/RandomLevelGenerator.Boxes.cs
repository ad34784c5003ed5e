namespace Shell.Dungeon;

public partial class RandomLevelGenerator
{
    /// <summary>
    /// Box cells by open sides: dead ends, and cells whose open surroundings stay connected when blocked; a
    /// wall cell qualifies 1 time in 20. No two box cells are neighbours, diagonals included.
    /// </summary>
    private void GenerateBoxSlots()
    {
        foreach (var c in _BoxSlotsWaitFor) c.Clear();
        var copy = (int[,])_DungenonData.Clone();
        for (int x = 1; x <= _DungenonWidth - 2; x++)
            for (int y = 1; y <= _DungenonHeight - 2; y++)
            {
                int cell = copy[x, y];
                if (cell == ItemCell || HasItemAround(copy, x, y)) continue;
                int open = 0;
                for (int d = 0; d < 4; d++)
                {
                    int n = GetDungenonGrid(copy, x + Direction.CardinalX[d], y + Direction.CardinalY[d]);
                    if (n == FloorCell || n == DoorCell) open++;
                }
                if (open == 0) continue;
                if (cell == WallCell && random.Next(0, 20) != 0) continue;
                int free = 0;
                for (int d = 0; d < 8; d++)
                    if (GetDungenonGrid(copy, x + Direction.AllX[d], y + Direction.AllY[d]) != WallCell) free |= 1 << d;
                if (open != 1 && !Direction.ByPassMask(free)) continue;
                _BoxSlotsWaitFor[open - 1].Add(new Vector2Int(x, y));
                copy[x, y] = ItemCell;
            }
    }

    private bool HasItemAround(int[,] data, int x, int y)
    {
        for (int d = 0; d < 8; d++)
            if (GetDungenonGrid(data, x + Direction.AllX[d], y + Direction.AllY[d]) == ItemCell) return true;
        return false;
    }
}
