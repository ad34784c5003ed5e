using Engine;

namespace Shell.Dungeon.Map;

/// <summary>
/// The areas of an outdoor map (land and sea regions with their neighbours and coasts), stored with the map. The
/// content build makes them with <see cref="Add"/> once per cell; at run time they are only read: the path finder
/// takes the area chain, the scripts their area queries. Iterations go over the areas in stored order.
/// Main thread only.
/// </summary>
public partial class TiledPolygons : IPolygonSet, ISerializationHooks
{
    /// <summary>The map's size in cells.</summary>
    public int Width;
    public int Height;

    /// <summary>The areas by id.</summary>
    public PolygonDictionary _polygons = new();

    private readonly Func<Guid> _newGuid;

    /// <summary>An empty set, as the map reader makes it before filling it.</summary>
    public TiledPolygons() : this(0, 0)
    {
    }

    /// <summary>An empty set for a map of width × height cells; new areas take their ids from newGuid (a new GUID by default).</summary>
    public TiledPolygons(int width, int height, Func<Guid>? newGuid = null)
    {
        Width = width;
        Height = height;
        _newGuid = newGuid ?? Guid.NewGuid;
    }

    /// <summary>The areas in stored order.</summary>
    public IEnumerable<TiledPolygon> Areas => _polygons.dict.Values;

    // ---- Area queries ----------------------------------------------------------------------------

    /// <summary>The kind of the area with that id; Block when no area has it.</summary>
    public MetaType PolygonTypeOf(string id) =>
        id is not null && _polygons.dict.TryGetValue(id, out var area) ? area.meta : MetaType.Block;

    /// <summary>The id of the first area holding (x, y); the empty text when none.</summary>
    public string PolygonIdOf(int x, int y) => AreaAt(x, y)?.guid ?? "";

    /// <summary>The first area not in the filter (none when absent) whose cells hold the point; nothing when none.</summary>
    public TiledPolygon? Find(Vector2Int point, ICollection<TiledPolygon>? filter)
    {
        ArgumentNullException.ThrowIfNull(point);
        var area = AreaAt(point.x, point.y);
        if (area is null || filter is not { Count: > 0 } || !filter.Contains(area)) return area;
        // Areas do not overlap when the builder made them; a stored set might, so look further in order.
        foreach (var other in Areas)
            if (!filter.Contains(other) && other.points.Contains(point)) return other;
        return null;
    }

    /// <summary>Whether some area holds (x, y).</summary>
    public bool IsContains(int x, int y) => AreaAt(x, y) is not null;

    /// <summary>
    /// The area with the most cells among those of the kind (the first in order among equal counts), and one of its
    /// cells drawn with the global generator; nothing when no area has the kind. For None: a cell of the mainland.
    /// </summary>
    public Vector2Int? RandPoint(MetaType kind)
    {
        TiledPolygon? largest = null;
        foreach (var area in Areas)
            if (area.meta == kind && (largest is null || area.points.Count > largest.points.Count)) largest = area;
        if (largest is null) return null;
        int index = new RandomX().Next(0, largest.points.Count);
        return largest.points.Count == 0 ? null : largest.points.ElementAt(Math.Clamp(index, 0, largest.points.Count - 1));
    }

    /// <summary>Whether (x, y) lies in a land area whose coast holds (bx, by).</summary>
    public bool IsCurrentMainlandBorderContains(int x, int y, int bx, int by)
    {
        var area = AreaAt(x, y);
        return area is not null && area.meta == MetaType.None && area.seaBorder.Contains(new Vector2Int(bx, by));
    }

    /// <summary>The coast cell nearest to (x, y) of the area holding it; nothing when no area holds it or it has no coast.</summary>
    public Vector2Int? GetBorderPoint(int x, int y) => AreaAt(x, y)?.ShortestPointFrom(x, y);

    // ---- Stored form -------------------------------------------------------------------------------

    public void OnBeforeSave() => _polygons.OnBeforeSave();

    /// <summary>The areas just read replace whatever the cell index knew.</summary>
    public void OnAfterLoad() => ForgetIndex();
}
