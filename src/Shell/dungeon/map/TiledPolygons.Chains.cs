namespace Shell.Dungeon.Map;

// The area chain the path finder follows from one cell's area to another's.
public partial class TiledPolygons
{
    /// <summary>
    /// The chain of area ids from the area of (x1, y1) to the area of (x2, y2), both included; nothing when no
    /// area holds (x1, y1), an empty list when no chain leads there. The chain is the first one a depth-first walk
    /// finds in connection order, not necessarily the shortest.
    /// </summary>
    public List<string>? ConnectionPath(int x1, int y1, int x2, int y2)
    {
        var start = AreaAt(x1, y1);
        if (start is null) return null;
        var path = new List<string> { start.guid };
        if (!IsConnection(start.guid, new Vector2Int(x2, y2), path)) path.Clear();
        return path;
    }

    /// <summary>
    /// Whether a chain leads from the area with that id to an area holding the point, walking connections depth
    /// first in their order and skipping ids already on the path; on success the path ends with the chain (the
    /// area's own id is expected at its end already), on failure it is as it came.
    /// </summary>
    /// <remarks>
    /// An area whose walk failed once is not walked again: it failed with a path that was a prefix of every later
    /// path through it, so any chain it could lead to would have been found then. The first chain found is the one
    /// the plain walk finds, in time linear in the connections rather than in the number of paths.
    /// </remarks>
    public bool IsConnection(string id, Vector2Int point, List<string> path)
    {
        ArgumentNullException.ThrowIfNull(point);
        ArgumentNullException.ThrowIfNull(path);
        if (id is null || !_polygons.dict.TryGetValue(id, out var first)) return false;
        if (first.points.Contains(point)) return true;

        var seen = new HashSet<string>(path, StringComparer.Ordinal);
        var stack = new Stack<(TiledPolygon Area, HashSet<string>.Enumerator Next)>();
        stack.Push((first, first.connections.GetEnumerator()));
        int basePathCount = path.Count;
        while (stack.Count > 0)
        {
            var (area, next) = stack.Pop();
            bool descended = false;
            while (next.MoveNext())
            {
                string c = next.Current;
                if (!seen.Add(c)) continue;
                path.Add(c);
                if (_polygons.dict.TryGetValue(c, out var child))
                {
                    if (child.points.Contains(point)) return true;
                    // Come back to this area's remaining connections once the child's walk has failed.
                    stack.Push((area, next));
                    stack.Push((child, child.connections.GetEnumerator()));
                    descended = true;
                    break;
                }
                path.RemoveAt(path.Count - 1);
            }
            // A walk that failed leaves the path as the area's caller had it.
            if (!descended && stack.Count > 0 && path.Count > basePathCount) path.RemoveAt(path.Count - 1);
        }
        return false;
    }
}
