using System.Buffers;
using System.Numerics;

namespace Shell.Dungeon;

public partial class RandomLevelGenerator
{
    // Cell kinds of the box scan, one byte a cell.
    private const byte OpenKind = 1;   // Floor or Door
    private const byte WallKind = 2;
    private const int WallShift = 1;   // WallKind's bit
    private const byte ItemKind = 4;

    /// <summary>Runs the box scan alone on the given level data (for tests of its containers and draws).</summary>
    internal void MarkBoxSlots(int[,] data)
    {
        UseLevel(data);
        MakeBoxContainers();
        GenerateBoxSlots();
    }

    private void MakeBoxContainers()
    {
        if (_BoxSlotsWaitFor[0] is not null) return;
        for (int i = 0; i < _BoxSlotsWaitFor.Length; i++) _BoxSlotsWaitFor[i] = new HPVectorContainer(_sources);
    }

    /// <summary>
    /// Box cells by open sides: dead ends, and cells whose open surroundings stay connected when blocked; a
    /// wall cell qualifies 1 time in 20. No two box cells are neighbours, diagonals included.
    /// </summary>
    private void GenerateBoxSlots()
    {
        foreach (var c in _BoxSlotsWaitFor) c.Clear();
        int w = _DungenonWidth, h = _DungenonHeight;
        if (w < 3 || h < 3) return;
        int n = w * h;
        // The working copy, as kinds, then whether each cell has an open side; spare zero bytes after each let
        // the last columns be read eight bytes at a time.
        var scratch = ArrayPool<byte>.Shared.Rent(2 * (n + 8));
        try
        {
            var kinds = scratch.AsSpan(0, n + 8);
            ClassifyCells(FlatCells.Of(_DungenonData), kinds[..n]);
            kinds[n..].Clear();
            var sides = scratch.AsSpan(n + 8, n + 8);
            sides[..h].Clear();
            sides[(n - h)..].Clear();
            CellFlags.AnyOf(kinds[..(n - 2 * h)], kinds[(2 * h)..n], kinds[(h - 1)..(n - h - 1)], kinds[(h + 1)..(n - h + 1)],
                OpenKind, sides[h..(n - h)]);
            MarkBoxCells(scratch, n + 8, w, h);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    private static void ClassifyCells(ReadOnlySpan<int> cells, Span<byte> kinds) =>
        CellFlags.Classify(cells, [(FloorCell, OpenKind), (DoorCell, OpenKind), (WallCell, WallKind), (ItemCell, ItemKind)], kinds);

    /// <summary>
    /// The scan, x outer and y inner, over the cells with an open side (flags from sides on in scratch), eight
    /// at a time. Each cell reads its 3 × 3 block as three little-endian words, one per column (bytes 0 to 2:
    /// rows y - 1 to y + 1). A marked cell becomes Item in the copy, so that no neighbour of it, diagonals
    /// included, becomes a box cell; the side flags are not updated, as every cell whose open side that was is
    /// such a neighbour.
    /// </summary>
    private void MarkBoxCells(byte[] scratch, int sides, int w, int h)
    {
        var global = _sources.Global;
        for (int x = 1; x <= w - 2; x++)
            for (int y0 = 1; y0 <= h - 2; y0 += 8)
            {
                ulong candidates = FlatCells.LongWord(scratch, sides + x * h + y0);
                int rows = h - 1 - y0;
                if (rows < 8) candidates &= (1UL << (8 * rows)) - 1;
                // One flag bit per byte: the lowest set bit is the next cell down the column.
                for (; candidates != 0; candidates &= candidates - 1)
                {
                    int y = y0 + (BitOperations.TrailingZeroCount(candidates) >> 3);
                    int i = x * h + y;
                    uint left = FlatCells.Word(scratch, i - h - 1);
                    uint middle = FlatCells.Word(scratch, i - 1);
                    uint right = FlatCells.Word(scratch, i + h - 1);
                    // Open cardinal neighbours: (-1, 0), (0, -1), (1, 0), (0, 1).
                    int open = (int)((left >> 8) & OpenKind) + (int)(middle & OpenKind)
                        + (int)((right >> 8) & OpenKind) + (int)((middle >> 16) & OpenKind);
                    // Neither the cell nor any neighbour may be Item; both tests are free of draws, so either may come first.
                    bool itemNear = ((left | middle | right) & (ItemKind * 0x010101u)) != 0;
                    if (open == 0 || itemNear) continue;
                    if ((middle & (WallKind << 8)) != 0 && global.Range(0, 20) != 0) continue;
                    if (open != 1 && !Direction.ByPassMask(~FlatCells.AroundMask(left, middle, right, WallShift) & 0xFF)) continue;
                    _BoxSlotsWaitFor[open - 1].Add(new Vector2Int(x, y));
                    scratch[i] = ItemKind;
                }
            }
    }
}
