namespace Shell.Dungeon;

/// <summary>The queries the path finder makes of an outdoor map's area set.</summary>
public interface IPolygonSet
{
    /// <summary>The id of the area holding the cell; the empty text when none.</summary>
    string PolygonIdOf(int x, int y);

    /// <summary>The kind of the area with that id; Block when no area has it.</summary>
    MetaType PolygonTypeOf(string id);

    /// <summary>
    /// The chain of area ids from the area of (x1, y1) to the area of (x2, y2), both included; nothing when
    /// (x1, y1) lies in no area, an empty list when no chain exists.
    /// </summary>
    List<string>? ConnectionPath(int x1, int y1, int x2, int y2);
}
