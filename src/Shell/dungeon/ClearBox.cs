namespace Shell.Dungeon;

/// <summary>
/// A rectangle of a level that holds no carvable cell (see <see cref="CarveMap.BoxAround"/>): while the random
/// walk stays inside one it has nothing to carve and need not look at the cells it crosses.
/// </summary>
internal readonly struct ClearBox
{
    private readonly int _x;
    private readonly int _y;
    private readonly int _spanX;
    private readonly int _spanY;

    public ClearBox(int x, int y, int spanX, int spanY)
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
}
