using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Shell.Dungeon;

/// <summary>
/// A generator's level data seen as one run of cells in the array's own order: cell (x, y) of a level of height h
/// at x × h + y, so a column is contiguous and a horizontal neighbour is h cells away.
/// </summary>
internal static class FlatCells
{
    /// <summary>The cells of data; valid for as long as data is.</summary>
    public static Span<int> Of(int[,] data) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, int>(ref MemoryMarshal.GetArrayDataReference(data)), data.Length);

    /// <summary>
    /// Bytes i to i + 3 of flags as one little-endian word, unchecked: for the per-cell loops of the box scan,
    /// whose reads stay inside the interior's neighbourhood by construction (checked in debug builds).
    /// </summary>
    public static uint Word(byte[] flags, int i)
    {
        Debug.Assert(i >= 0 && i <= flags.Length - sizeof(uint));
        uint v = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(flags), i));
        return BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    }

    /// <summary>Bytes i to i + 7 of flags as one little-endian word, unchecked as <see cref="Word"/>.</summary>
    public static ulong LongWord(byte[] flags, int i)
    {
        Debug.Assert(i >= 0 && i <= flags.Length - sizeof(ulong));
        ulong v = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(flags), i));
        return BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    }

    /// <summary>
    /// Bit d set when the byte of the ALL[d] neighbour has bit flagShift set, from the words of a 3 × 3 block read
    /// one per column (left, middle, right; bytes 0 to 2 the rows above, at and below the cell).
    /// </summary>
    public static int AroundMask(uint left, uint middle, uint right, int flagShift)
    {
        uint l = (left >> flagShift) & 0x010101u, m = (middle >> flagShift) & 0x010101u, r = (right >> flagShift) & 0x010101u;
        // ALL: (0, -1), (1, -1), (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1).
        return (int)(m & 1 | (r & 1) << 1 | ((r >> 8) & 1) << 2 | ((r >> 16) & 1) << 3
            | ((m >> 16) & 1) << 4 | ((l >> 16) & 1) << 5 | ((l >> 8) & 1) << 6 | (l & 1) << 7);
    }
}
