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
        int w = _DungenonWidth, h = _DungenonHeight;
        if (w < 3 || h < 3) return;
        // A flat working copy, indexed x × h + y like the level data; interior cells have all 8 neighbours inside.
        // Lent, not made: at 201 × 201 and beyond the copy is a large-object allocation per level.
        var copy = System.Buffers.ArrayPool<int>.Shared.Rent(w * h);
        try
        {
            Buffer.BlockCopy(_DungenonData, 0, copy, 0, w * h * sizeof(int));
            MarkBoxCells(copy, w, h);
        }
        finally
        {
            System.Buffers.ArrayPool<int>.Shared.Return(copy);
        }
    }

    private void MarkBoxCells(int[] copy, int w, int h)
    {
        Span<int> all = stackalloc int[8];
        Span<int> cardinal = stackalloc int[4];
        for (int d = 0; d < 8; d++) all[d] = Direction.AllX[d] * h + Direction.AllY[d];
        for (int d = 0; d < 4; d++) cardinal[d] = Direction.CardinalX[d] * h + Direction.CardinalY[d];
        for (int x = 1; x <= w - 2; x++)
            for (int y = 1; y <= h - 2; y++)
            {
                int i = x * h + y;
                int cell = copy[i];
                if (cell == ItemCell) continue;
                bool itemAround = false;
                for (int d = 0; d < 8 && !itemAround; d++) itemAround = copy[i + all[d]] == ItemCell;
                if (itemAround) continue;
                int open = 0;
                for (int d = 0; d < 4; d++)
                {
                    int n = copy[i + cardinal[d]];
                    if (n == FloorCell || n == DoorCell) open++;
                }
                if (open == 0) continue;
                if (cell == WallCell && random.Next(0, 20) != 0) continue;
                int free = 0;
                for (int d = 0; d < 8; d++)
                    if (copy[i + all[d]] != WallCell) free |= 1 << d;
                if (open != 1 && !Direction.ByPassMask(free)) continue;
                _BoxSlotsWaitFor[open - 1].Add(new Vector2Int(x, y));
                copy[i] = ItemCell;
            }
    }
}
