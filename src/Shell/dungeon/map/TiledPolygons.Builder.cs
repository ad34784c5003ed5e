namespace Shell.Dungeon.Map;

// The area builder, run by the content build once per cell of a map; nothing at run time calls it.
public partial class TiledPolygons
{
    /// <summary>
    /// Adds the cell (x, y) of the kind: it joins (or merges) the areas of its kind beside it, or starts a new one;
    /// areas of the other kind beside it become its area's connections, and coast cells are noted on the land side.
    /// A Block cell belongs to no area.
    /// </summary>
    public void Add(int x, int y, MetaType kind)
    {
        if (kind == MetaType.Block) return;
        var cell = new Vector2Int(x, y);
        TiledPolygon? own = null;
        var connectionIds = new List<string>(4);
        var seaBorderCells = new List<Vector2Int>(4);
        for (int d = 0; d < Direction.CARDINAL.Length; d++)
        {
            int nx = x + Direction.CardinalX[d], ny = y + Direction.CardinalY[d];
            if (nx < 0 || nx >= Width || ny < 0 || ny >= Height) continue;
            var p = AreaAt(nx, ny);
            // The same-kind set holds at most the one area the cell has joined: it is the filter.
            if (p is null || ReferenceEquals(p, own)) continue;
            if (p.meta == kind)
            {
                if (own is null)
                {
                    p.points.Add(cell);
                    IndexCell(x, y, p);
                }
                else Union(p, own);
                own = p;
            }
            else
            {
                if (!connectionIds.Contains(p.guid)) connectionIds.Add(p.guid);
                var n = new Vector2Int(nx, ny);
                if (kind == MetaType.Sea && p.meta != MetaType.Sea) p.seaBorder.Add(cell);
                else if (kind != MetaType.Sea && p.meta == MetaType.Sea && !seaBorderCells.Contains(n)) seaBorderCells.Add(n);
            }
        }

        if (own is null)
        {
            own = new TiledPolygon { guid = _newGuid().ToString(), meta = kind };
            own.points.Add(cell);
            _polygons.dict[own.guid] = own;
            IndexCell(x, y, own);
        }
        foreach (var id in connectionIds) own.connections.Add(id);
        foreach (var n in seaBorderCells) own.seaBorder.Add(n);
        foreach (var id in connectionIds)
            if (_polygons.dict.TryGetValue(id, out var other) && !ReferenceEquals(other, own)) other.connections.Add(own.guid);
    }

    /// <summary>
    /// Merges second into first: second leaves the set, first gains its cells, connections and coast, and every
    /// area that named second names first instead (first itself drops the name).
    /// </summary>
    /// <remarks>Connections name each other both ways, as the builder makes them, so only second's neighbours are visited.</remarks>
    public void Union(TiledPolygon first, TiledPolygon second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        if (ReferenceEquals(first, second)) return;
        _polygons.dict.Remove(second.guid);
        first.points = Merged(first.points, second.points);
        first.connections.UnionWith(second.connections);
        first.seaBorder.UnionWith(second.seaBorder);
        IndexUnion(first, second);
        foreach (var id in second.connections)
        {
            if (!_polygons.dict.TryGetValue(id, out var named) || !named.connections.Remove(second.guid)) continue;
            if (!ReferenceEquals(named, first)) named.connections.Add(first.guid);
        }
        first.connections.Remove(second.guid);
    }

    /// <summary>Removes every sea area without connections and every entry whose id is empty.</summary>
    public void CleanDeadPolygons()
    {
        var dead = new List<string>();
        foreach (var (id, area) in _polygons.dict)
            if (id.Length == 0 || (area.meta == MetaType.Sea && area.connections.Count == 0)) dead.Add(id);
        if (dead.Count == 0) return;
        foreach (var id in dead) _polygons.dict.Remove(id);
        ForgetIndex();
    }

    /// <summary>Whether some area has the kind.</summary>
    public bool Contains(MetaType kind)
    {
        foreach (var area in Areas)
            if (area.meta == kind) return true;
        return false;
    }

    // The larger set takes the smaller one's cells, so a long run of merges copies each cell few times.
    private static HashSet<Vector2Int> Merged(HashSet<Vector2Int> first, HashSet<Vector2Int> second)
    {
        if (second.Count > first.Count)
        {
            second.UnionWith(first);
            return second;
        }
        first.UnionWith(second);
        return first;
    }
}
