/*
 * Builds areas by adding cells one at a time: Add joins a cell to neighbouring areas of its kind,
 * merges areas the cell bridges through Union, and links areas of different kinds both ways.
 * ConnectionPath then finds the start area and lets IsConnection walk those links depth first with
 * backtracking. Areas, keyed by id, is the shared state, and both phases depend on its links
 * staying symmetric and free of merged ids.
 */
using Shell.Dungeon;

namespace Shell.Tests.Dungeon.Map;

/// <summary>
/// The area builder and the chain search written as plainly as they are told: every lookup scans the areas in
/// order, every merge visits every area, and the chain search walks every simple path. The oracle for the
/// shell's builder and search, and their baseline in the benchmarks.
/// </summary>
internal sealed class LiteralAreas
{
    public sealed class Area
    {
        public string Id = "";
        public MetaType Meta;
        public HashSet<Vector2Int> Points = new();
        public HashSet<Vector2Int> SeaBorder = new();
        public HashSet<string> Connections = new();
    }

    private static readonly Vector2Int[] Cardinal = [new(-1, 0), new(0, -1), new(1, 0), new(0, 1)];

    private readonly int _width, _height;
    private readonly Func<Guid> _newGuid;

    public Dictionary<string, Area> Areas { get; } = new(StringComparer.Ordinal);

    public LiteralAreas(int width, int height, Func<Guid> newGuid)
    {
        _width = width;
        _height = height;
        _newGuid = newGuid;
    }

    /// <summary>
    /// Cells go in row by row, so when one is added only its left and upper neighbours can already
    /// have an area. The order decides which ids survive a merge.
    /// </summary>
    public static LiteralAreas Build(int width, int height, MetaType[] kinds, Func<Guid> newGuid)
    {
        var areas = new LiteralAreas(width, height, newGuid);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                areas.Add(x, y, kinds[x + y * width]);
        return areas;
    }

    /// <summary>
    /// Areas in the filter are skipped, so a caller can ask whether a point belongs to an area it
    /// has not yet handled; null also covers blocked cells and cells not added yet.
    /// </summary>
    public Area? Find(Vector2Int point, List<Area> filter)
    {
        foreach (var a in Areas.Values)
            if (!filter.Contains(a) && a.Points.Contains(point)) return a;
        return null;
    }

    /// <summary>
    /// Blocked cells join no area and create no links.
    /// </summary>
    public void Add(int x, int y, MetaType kind)
    {
        if (kind == MetaType.Block) return;
        var cell = new Vector2Int(x, y);
        var same = new List<Area>();
        var connectionIds = new HashSet<string>();
        var seaBorderCells = new HashSet<Vector2Int>();
        foreach (var d in Cardinal)
        {
            var n = new Vector2Int(x + d.x, y + d.y);
            if (n.x < 0 || n.x >= _width || n.y < 0 || n.y >= _height) continue;
            // Passing same as the filter keeps a neighbour that lies in the already joined area
            // from being merged with itself.
            var p = Find(n, same);
            if (p is null) continue;
            if (p.Meta == kind)
            {
                if (same.Count == 0)
                {
                    p.Points.Add(cell);
                    same.Add(p);
                }
                else
                {
                    // The later neighbour's area survives and takes over the cell with the other's
                    // points. If (1,0) and (0,1) are separate land areas, adding land at (1,1)
                    // joins it to the left one first, then the area of (1,0) absorbs that.
                    Union(p, same[0]);
                    same.Clear();
                    same.Add(p);
                }
            }
            else
            {
                connectionIds.Add(p.Id);
                // Only land areas keep a sea border, made of the sea cells beside them; the two
                // cases cover the sea cell arriving after the land and before it.
                if (kind == MetaType.Sea && p.Meta == MetaType.None) p.SeaBorder.Add(cell);
                if (kind == MetaType.None && p.Meta == MetaType.Sea) seaBorderCells.Add(n);
            }
        }
        Area own;
        if (same.Count > 0)
        {
            // A merge may have replaced the area that first took the cell, so the owner is looked
            // up again by the cell.
            own = Find(cell, new List<Area>())!;
            own.Connections.UnionWith(connectionIds);
            own.SeaBorder.UnionWith(seaBorderCells);
        }
        else
        {
            own = new Area { Id = _newGuid().ToString(), Meta = kind, Points = { cell } };
            own.Connections.UnionWith(connectionIds);
            own.SeaBorder.UnionWith(seaBorderCells);
            Areas.Add(own.Id, own);
        }
        // Writes the reverse links, since the owner's own links were set above. These ids are
        // still valid because merging only touches areas of the cell's own kind.
        foreach (var id in connectionIds)
            if (Areas.TryGetValue(id, out var other) && other != own) other.Connections.Add(own.Id);
    }

    public void Union(Area first, Area second)
    {
        Areas.Remove(second.Id);
        first.Points.UnionWith(second.Points);
        first.Connections.UnionWith(second.Connections);
        first.SeaBorder.UnionWith(second.SeaBorder);
        // Each link to the removed id is redirected to the survivor, except in the survivor
        // itself, which would otherwise link to itself.
        foreach (var a in Areas.Values)
        {
            if (!a.Connections.Remove(second.Id)) continue;
            if (a != first) a.Connections.Add(first.Id);
        }
    }

    /// <summary>The chain search over every simple path, in connection order.</summary>
    public List<string>? ConnectionPath(int x1, int y1, int x2, int y2)
    {
        var start = Find(new Vector2Int(x1, y1), new List<Area>());
        if (start is null) return null;
        var path = new List<string> { start.Id };
        if (!IsConnection(start.Id, new Vector2Int(x2, y2), path)) path.Clear();
        return path;
    }

    /// <summary>
    /// The caller puts id in path beforehand; the search appends only what follows. With links
    /// a0-a1-a2 and path [a0], reaching a2 leaves [a0, a1, a2], while a failure removes each tried
    /// id again.
    /// </summary>
    public bool IsConnection(string id, Vector2Int point, List<string> path)
    {
        if (!Areas.TryGetValue(id, out var area)) return false;
        if (area.Points.Contains(point)) return true;
        if (area.Connections.Count == 0) return false;
        foreach (var c in area.Connections)
        {
            // Skipping ids already on the path stops cycles from recursing without end.
            if (path.Contains(c)) continue;
            path.Add(c);
            if (IsConnection(c, point, path)) return true;
            path.RemoveAt(path.Count - 1);
        }
        return false;
    }

    /// <summary>GUIDs from a counter, so two builders given the same sequence name their areas alike.</summary>
    public static Func<Guid> CountingGuids()
    {
        // The counter is captured per call, so each returned function starts its own sequence at
        // 1.
        int next = 0;
        return () =>
        {
            Span<byte> bytes = stackalloc byte[16];
            BitConverter.TryWriteBytes(bytes, ++next);
            return new Guid(bytes);
        };
    }
}
