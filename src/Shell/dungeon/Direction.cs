namespace Shell.Dungeon;

/// <summary>The fixed neighbour tables of the dungeon code and the one-arc test.</summary>
public static class Direction
{
    /// <summary>(-1, 0), (0, -1), (1, 0), (0, 1).</summary>
    public static readonly Vector2Int[] CARDINAL = [new(-1, 0), new(0, -1), new(1, 0), new(0, 1)];

    /// <summary>One full turn around a cell: consecutive entries are neighbours, the last is next to the first.</summary>
    public static readonly Vector2Int[] ALL =
        [new(0, -1), new(1, -1), new(1, 0), new(1, 1), new(0, 1), new(-1, 1), new(-1, 0), new(-1, -1)];

    /// <summary>(-1, 1), (1, -1), (-1, -1), (1, 1).</summary>
    public static readonly Vector2Int[] INTERCARDINAL = [new(-1, 1), new(1, -1), new(-1, -1), new(1, 1)];

    // Private copies for the hot loops: the public tables hold mutable points.
    internal static readonly int[] CardinalX = [-1, 0, 1, 0];
    internal static readonly int[] CardinalY = [0, -1, 0, 1];
    internal static readonly int[] AllX = [0, 1, 1, 1, 0, -1, -1, -1];
    internal static readonly int[] AllY = [-1, -1, 0, 1, 1, 1, 0, -1];

    // ByPass of every subset of ALL listed in ALL order, indexed by the bit mask of ALL positions.
    private static readonly bool[] s_byPassByMask = BuildMaskTable();

    /// <summary>
    /// True when the directions, listed in ALL order, are at least two and form one unbroken arc around the
    /// cell (an arc may wrap from the end of ALL to its start).
    /// </summary>
    public static bool ByPass(IList<Vector2Int> dirs)
    {
        ArgumentNullException.ThrowIfNull(dirs);
        if (dirs.Count < 2) return false;
        Span<int> positions = dirs.Count <= 16 ? stackalloc int[dirs.Count] : new int[dirs.Count];
        for (int i = 0; i < dirs.Count; i++) positions[i] = Array.IndexOf(ALL, dirs[i]);
        return ByPassPositions(positions);
    }

    /// <summary>ByPass of the ALL directions whose bits are set in mask (bit i for ALL[i]), in ALL order.</summary>
    internal static bool ByPassMask(int mask) => s_byPassByMask[mask & 0xFF];

    private static bool ByPassPositions(Span<int> positions)
    {
        if (positions.Length < 2) return false;
        // An entry that does not follow the previous kept one is moved a full turn back, so an arc that wraps
        // past the end of ALL becomes one run of consecutive values.
        for (int i = 1; i < positions.Length; i++)
            if (positions[i] != positions[i - 1] + 1) positions[i] -= ALL.Length;
        positions.Sort();
        for (int i = 1; i < positions.Length; i++)
            if (positions[i] != positions[i - 1] + 1) return false;
        return true;
    }

    private static bool[] BuildMaskTable()
    {
        var table = new bool[256];
        Span<int> positions = stackalloc int[8];
        for (int mask = 0; mask < 256; mask++)
        {
            int n = 0;
            for (int i = 0; i < 8; i++)
                if ((mask & (1 << i)) != 0) positions[n++] = i;
            table[mask] = ByPassPositions(positions[..n]);
        }
        return table;
    }
}
