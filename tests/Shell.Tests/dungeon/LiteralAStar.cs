using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

/// <summary>
/// The search in its literal list form: an insertion-ordered open list scanned for the lowest (fCost, hCost),
/// earliest entry first, and a closed collection; membership sets stand beside the lists only for speed.
/// The start's gCost is reset as in the heap form.
/// </summary>
internal static class LiteralAStar
{
    public static List<Node>? FindPath(Node start, Node target, AStarGrid grid)
    {
        start.parent = null;
        target.parent = null;
        start.gCost = 0;
        var open = new List<Node> { start };
        var inOpen = new HashSet<Node>(ReferenceEqualityComparer.Instance) { start };
        var closed = new HashSet<Node>(ReferenceEqualityComparer.Instance);
        while (open.Count > 0)
        {
            var current = open[0];
            for (int i = 1; i < open.Count; i++)
            {
                var n = open[i];
                if (n.fCost < current.fCost || (n.fCost == current.fCost && n.hCost < current.hCost)) current = n;
            }
            open.Remove(current);
            inOpen.Remove(current);
            closed.Add(current);
            if (ReferenceEquals(current, target)) return AStar.RetracePath(start, target);

            foreach (var n in grid.GetConnections(current))
            {
                if (!AStar.Walkable(current, n, grid) || closed.Contains(n)) continue;
                int g = current.gCost + AStar.GetEstimate(current, n, grid) + n.cost;
                if (g < n.gCost || !inOpen.Contains(n))
                {
                    n.gCost = g;
                    n.hCost = AStar.GetEstimate(n, target, grid);
                    n.parent = current;
                    if (inOpen.Add(n)) open.Add(n);
                }
            }
        }
        return null;
    }
}
