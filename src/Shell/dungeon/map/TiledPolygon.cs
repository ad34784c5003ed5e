using Engine;

namespace Shell.Dungeon.Map;

/// <summary>
/// One area of an outdoor map: a connected region of land or of sea, the ids of the areas touching it and, for
/// land, the sea cells along its coast. The sets are the live form; the arrays the stored one, in the sets' order.
/// </summary>
public class TiledPolygon : ISerializationHooks
{
    /// <summary>The area's cells.</summary>
    public HashSet<Vector2Int> points = new();

    /// <summary>For a land area: the sea cells beside it.</summary>
    public HashSet<Vector2Int> seaBorder = new();

    /// <summary>None (land) or Sea; blocked cells belong to no area.</summary>
    public MetaType meta;

    /// <summary>The area's id, the text of a GUID; empty on a new area.</summary>
    public string guid = "";

    /// <summary>Ids of the areas that touch this one.</summary>
    public HashSet<string> connections = new();

    public Vector2Int[]? _points;
    public string[]? _connections;
    public Vector2Int[]? _sea_border;

    /// <summary>
    /// The coast cell nearest to (x, y) by squared distance, a later cell winning a tie; nothing without stored
    /// coast cells.
    /// </summary>
    public Vector2Int? ShortestPointFrom(int x, int y)
    {
        if (_sea_border is not { Length: > 0 } border) return null;
        long best = 9999999;
        var answer = border[0];
        foreach (var e in border)
        {
            long dx = x - e.x, dy = y - e.y;
            long d = dx * dx + dy * dy;
            if (d <= best)
            {
                best = d;
                answer = e;
            }
        }
        return answer;
    }

    /// <summary>The stored arrays are written afresh from the sets, so later changes to an area are saved too.</summary>
    public void OnBeforeSave()
    {
        _points = [.. points];
        _connections = [.. connections];
        _sea_border = [.. seaBorder];
    }

    /// <summary>Each set that came empty is filled from its array, in the array's order.</summary>
    public void OnAfterLoad()
    {
        Fill(ref points, _points);
        Fill(ref connections, _connections);
        Fill(ref seaBorder, _sea_border);
    }

    private static void Fill<T>(ref HashSet<T> set, T[]? stored)
    {
        set ??= new();
        if (set.Count > 0 || stored is not { Length: > 0 }) return;
        foreach (var item in stored)
            if (item is not null) set.Add(item);
    }
}
