using System.Buffers.Binary;

namespace Shell.Dungeon;

/// <summary>
/// A rectangle of a level, aligned to blocks of 8 × 8 cells, that holds no carvable cell: while the random
/// walk stays inside one it has nothing to carve and need not look at the cells it crosses. Cells are flags
/// of one byte, cell (x, y) at x × h + y, followed by at least 8 zero bytes.
/// </summary>
internal readonly struct ClearBox
{
    private const int BlockShift = 3;
    private const int BlockSize = 1 << BlockShift;
    // Growing a box costs about its area in block reads; a walk leaves a box this large only rarely.
    private const int MaxBlocks = 32;

    private readonly int _x;
    private readonly int _y;
    private readonly int _spanX;
    private readonly int _spanY;

    private ClearBox(int x, int y, int spanX, int spanY)
    {
        _x = x;
        _y = y;
        _spanX = spanX;
        _spanY = spanY;
    }

    /// <summary>A box that holds no cell of the level.</summary>
    public static ClearBox None => new(-1, -1, 0, 0);

    /// <summary>Whether (x, y), a cell of the level, lies in the box.</summary>
    public bool Contains(int x, int y) => (uint)(x - _x) <= (uint)_spanX && (uint)(y - _y) <= (uint)_spanY;

    /// <summary>
    /// A box around cell (x, y): its block, grown a block row or column at a time on each side while the
    /// new blocks are clear; <see cref="None"/> when the cell's own block holds a carvable cell.
    /// </summary>
    public static ClearBox Around(ReadOnlySpan<byte> flags, int w, int h, int x, int y)
    {
        int bx0 = x >> BlockShift, by0 = y >> BlockShift;
        if (!IsClear(flags, w, h, bx0, by0, by0)) return None;
        int bx1 = bx0, by1 = by0;
        int lastX = (w - 1) >> BlockShift, lastY = (h - 1) >> BlockShift;
        for (bool grew = true; grew;)
        {
            grew = false;
            if (bx1 - bx0 < MaxBlocks)
            {
                if (bx0 > 0 && IsClear(flags, w, h, bx0 - 1, by0, by1)) { bx0--; grew = true; }
                if (bx1 < lastX && IsClear(flags, w, h, bx1 + 1, by0, by1)) { bx1++; grew = true; }
            }
            if (by1 - by0 < MaxBlocks)
            {
                if (by0 > 0 && IsClearRow(flags, w, h, by0 - 1, bx0, bx1)) { by0--; grew = true; }
                if (by1 < lastY && IsClearRow(flags, w, h, by1 + 1, bx0, bx1)) { by1++; grew = true; }
            }
        }
        return new ClearBox(bx0 << BlockShift, by0 << BlockShift,
            ((bx1 - bx0 + 1) << BlockShift) - 1, ((by1 - by0 + 1) << BlockShift) - 1);
    }

    // Blocks by0 to by1 of block column bx: one 8-byte read per cell column and block. A block cut by the
    // level's bottom edge also reads the top of the next column, which can only make it look less clear.
    private static bool IsClear(ReadOnlySpan<byte> flags, int w, int h, int bx, int by0, int by1)
    {
        int x1 = Math.Min((bx << BlockShift) + BlockSize, w);
        for (int x = bx << BlockShift; x < x1; x++)
            for (int by = by0; by <= by1; by++)
                if (BinaryPrimitives.ReadUInt64LittleEndian(flags[(x * h + (by << BlockShift))..]) != 0) return false;
        return true;
    }

    private static bool IsClearRow(ReadOnlySpan<byte> flags, int w, int h, int by, int bx0, int bx1)
    {
        for (int bx = bx0; bx <= bx1; bx++)
            if (!IsClear(flags, w, h, bx, by, by)) return false;
        return true;
    }
}
