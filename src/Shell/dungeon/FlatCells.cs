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
}
