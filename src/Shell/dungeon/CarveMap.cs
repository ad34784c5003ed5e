using System.Buffers;
using System.Buffers.Binary;

namespace Shell.Dungeon;

/// <summary>
/// The cells a random walk may still carve: interior cells that are not Floor and lie outside every room, as
/// one flag a cell (x × h + y, like the level data) and a count per block of 8 × 8 cells, from which it finds
/// clear boxes around the walk. Its arrays are lent from the shared pool until <see cref="Dispose"/>.
/// </summary>
internal sealed class CarveMap : IDisposable
{
    private const int BlockShift = 3;
    // Growing a box costs about its perimeter in block reads per row or column it grows; a walk seldom leaves
    // a box this many blocks wide.
    private const int MaxBlocks = 32;

    private readonly int _w;
    private readonly int _h;
    private readonly int _blocksPerColumn;
    private readonly byte[] _flags;
    private readonly byte[] _blocks;

    public CarveMap(ReadOnlySpan<int> cells, int w, int h, IReadOnlyList<RectInt> rooms, int floor)
    {
        _w = w;
        _h = h;
        _blocksPerColumn = (h + (1 << BlockShift) - 1) >> BlockShift;
        int n = w * h;
        // Eight spare zero bytes let the last block of the last column be read as one word.
        _flags = ArrayPool<byte>.Shared.Rent(n + 8);
        _blocks = ArrayPool<byte>.Shared.Rent(((w + (1 << BlockShift) - 1) >> BlockShift) * _blocksPerColumn);
        var flags = _flags.AsSpan(0, n + 8);
        CellFlags.NotEqual(cells, floor, 1, flags[..n]);
        flags[n..].Clear();
        // The border is never carved.
        flags[..h].Clear();
        flags[((w - 1) * h)..n].Clear();
        for (int x = 1; x <= w - 2; x++) flags[x * h] = flags[x * h + h - 1] = 0;
        foreach (var r in rooms)
            for (int x = Math.Max(r.X, 0); x < Math.Min(r.X + r.Width, w); x++)
                for (int y = Math.Max(r.Y, 0); y < Math.Min(r.Y + r.Height, h); y++)
                    flags[x * h + y] = 0;
        Left = CountBlocks();
    }

    /// <summary>Carvable cells left.</summary>
    public int Left { get; private set; }

    /// <summary>Takes cell (x, y), at index i, off the map; false when it was not carvable.</summary>
    public bool Take(int x, int y, int i)
    {
        if (_flags[i] == 0) return false;
        _flags[i] = 0;
        _blocks[(x >> BlockShift) * _blocksPerColumn + (y >> BlockShift)]--;
        Left--;
        return true;
    }

    /// <summary>
    /// A box around cell (x, y): its block, grown a block row or column at a time on each side while the new
    /// blocks hold no carvable cell; <see cref="ClearBox.None"/> when the cell's own block holds one.
    /// </summary>
    public ClearBox BoxAround(int x, int y)
    {
        int bx0 = x >> BlockShift, by0 = y >> BlockShift;
        if (!IsClear(bx0, by0, by0)) return ClearBox.None;
        int bx1 = bx0, by1 = by0;
        int lastX = (_w - 1) >> BlockShift, lastY = _blocksPerColumn - 1;
        for (bool grew = true; grew;)
        {
            grew = false;
            if (bx1 - bx0 < MaxBlocks)
            {
                if (bx0 > 0 && IsClear(bx0 - 1, by0, by1)) { bx0--; grew = true; }
                if (bx1 < lastX && IsClear(bx1 + 1, by0, by1)) { bx1++; grew = true; }
            }
            if (by1 - by0 < MaxBlocks)
            {
                if (by0 > 0 && IsClearRow(by0 - 1, bx0, bx1)) { by0--; grew = true; }
                if (by1 < lastY && IsClearRow(by1 + 1, bx0, bx1)) { by1++; grew = true; }
            }
        }
        return new ClearBox(bx0 << BlockShift, by0 << BlockShift,
            ((bx1 - bx0 + 1) << BlockShift) - 1, ((by1 - by0 + 1) << BlockShift) - 1);
    }

    public void Dispose()
    {
        ArrayPool<byte>.Shared.Return(_blocks);
        ArrayPool<byte>.Shared.Return(_flags);
    }

    // Blocks by0 to by1 of block column bx.
    private bool IsClear(int bx, int by0, int by1)
    {
        for (int i = bx * _blocksPerColumn + by0, end = i + by1 - by0; i <= end; i++)
            if (_blocks[i] != 0) return false;
        return true;
    }

    private bool IsClearRow(int by, int bx0, int bx1)
    {
        for (int bx = bx0; bx <= bx1; bx++)
            if (_blocks[bx * _blocksPerColumn + by] != 0) return false;
        return true;
    }

    /// <summary>Fills the block counts; gives the carvable cells in all.</summary>
    private int CountBlocks()
    {
        int total = 0;
        var flags = _flags.AsSpan();
        for (int x = 0; x < _w; x++)
        {
            int column = x * _h, blocks = (x >> BlockShift) * _blocksPerColumn;
            if ((x & ((1 << BlockShift) - 1)) == 0) _blocks.AsSpan(blocks, _blocksPerColumn).Clear();
            for (int by = 0; by < _blocksPerColumn; by++)
            {
                ulong word = BinaryPrimitives.ReadUInt64LittleEndian(flags[(column + (by << BlockShift))..]);
                // The last block of a column may run into the next column; only its own rows count.
                int rows = _h - (by << BlockShift);
                if (rows < 8) word &= (1UL << (8 * rows)) - 1;
                // Flags are 0 or 1, so the top byte of the product is their sum.
                int count = (int)((word * 0x0101010101010101UL) >> 56);
                _blocks[blocks + by] += (byte)count;
                total += count;
            }
        }
        return total;
    }
}
