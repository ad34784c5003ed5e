using Shell.Dungeon;

namespace Packer;

/// <summary>
/// A map's cell kinds drawn as text, one line per row from the top: '.' land, '~' sea, '#' blocked. Rows must be
/// of one length; blank lines at the end are ignored.
/// </summary>
public static class MapCells
{
    /// <summary>Largest map the content build takes, in cells.</summary>
    public const int MaxCells = 1024 * 1024;

    /// <summary>The kinds row by row (x + y × width); throws <see cref="PackException"/> naming where for bad text.</summary>
    public static (int Width, int Height, MetaType[] Kinds) Parse(string text, string where)
    {
        var rows = text.Replace("\r\n", "\n").Split('\n').ToList();
        while (rows.Count > 0 && rows[^1].Trim().Length == 0) rows.RemoveAt(rows.Count - 1);
        if (rows.Count == 0) throw new PackException($"{where}: the map has no rows.");
        int width = rows[0].Length, height = rows.Count;
        if (width == 0) throw new PackException($"{where}: the map's first row is empty.");
        if ((long)width * height > MaxCells) throw new PackException($"{where}: {width} x {height} cells is more than {MaxCells}.");
        var kinds = new MetaType[width * height];
        for (int y = 0; y < height; y++)
        {
            if (rows[y].Length != width)
                throw new PackException($"{where}: row {y + 1} has {rows[y].Length} cells where the first has {width}.");
            for (int x = 0; x < width; x++)
            {
                kinds[x + y * width] = rows[y][x] switch
                {
                    '.' => MetaType.None,
                    '~' => MetaType.Sea,
                    '#' => MetaType.Block,
                    var c => throw new PackException($"{where}: row {y + 1}, column {x + 1}: '{c}' is not a cell ('.' land, '~' sea, '#' blocked)."),
                };
            }
        }
        return (width, height, kinds);
    }
}
