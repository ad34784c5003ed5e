using LuaBinding.Exposure;

namespace Shell.Dungeon;

/// <summary>
/// A* search over an <see cref="AStarGrid"/> with the sea and boat rules: a walker on land enters the sea only
/// onto the visible boat's cell, moves freely at sea, and may step back onto land.
/// </summary>
[LuaClass("AStar")]
public static class AStar
{
    /// <summary>Cost and estimate between nodes of different kinds.</summary>
    [LuaHidden] public const int KindChangeCost = 999999;

    /// <summary>
    /// The path from start to target: the nodes after start up to and including target; nothing when the
    /// target is blocked or cannot be reached. On a map with areas, a chain of areas that crosses the sea is
    /// searched as a path to the boat followed by a path from the boat.
    /// </summary>
    public static List<Node>? FindPath(Node startNode, Node targetNode, AStarGrid grid)
    {
        ArgumentNullException.ThrowIfNull(startNode);
        ArgumentNullException.ThrowIfNull(targetNode);
        ArgumentNullException.ThrowIfNull(grid);
        if (targetNode.Meta == MetaType.Block) return null;
        if (!grid.IsPolygonValid) return _FindPath(startNode, targetNode, grid);

        var chain = grid.GetConnectionPolygons(startNode.x, startNode.y, targetNode.x, targetNode.y);
        if (chain is null || chain.Count == 0) return null;
        if (!Walkable(chain, grid)) return null;

        var boat = grid.GetNodeFromPosition(grid.BoatX, grid.BoatY);
        if (CrossesSea(chain, grid) && grid.IsBoatVisible && boat is not null)
        {
            var toBoat = _FindPath(startNode, boat, grid);
            if (toBoat is null || toBoat.Count == 0) return toBoat;
            var fromBoat = _FindPath(boat, targetNode, grid);
            if (fromBoat is null) return toBoat;
            toBoat.AddRange(fromBoat);
            return toBoat;
        }
        return _FindPath(startNode, targetNode, grid);
    }

    /// <summary>
    /// Whether a walker may cross the area chain: the first sea area after the first entry must hold the boat,
    /// and the boat must be visible. A chain of one area always passes.
    /// </summary>
    [LuaHidden]
    public static bool Walkable(List<string> chain, AStarGrid grid)
    {
        ArgumentNullException.ThrowIfNull(chain);
        ArgumentNullException.ThrowIfNull(grid);
        if (chain.Count == 1) return true;
        for (int i = 1; i < chain.Count; i++)
        {
            if (grid.PolygonTypeOf(chain[i]) != MetaType.Sea) continue;
            return grid.IsBoatVisible && chain[i] == grid.PolygonIdOf(grid.BoatX, grid.BoatY);
        }
        return true;
    }

    /// <summary>Whether the step is allowed: into a non-Block node, and into the sea only from the sea or onto the visible boat.</summary>
    [LuaHidden]
    public static bool Walkable(Node from, Node to, AStarGrid grid)
    {
        if (to.Meta == MetaType.Block) return false;
        if (to.Meta != MetaType.Sea) return true;
        return from.Meta == MetaType.Sea || grid.BoatVisibleAt(to.x, to.y);
    }

    /// <summary>
    /// Step cost and estimate: 999999 between kinds (unless b is a sea node on the boat cell), else b's
    /// registered cost, else the Manhattan distance.
    /// </summary>
    [LuaHidden]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int GetEstimate(Node a, Node b, AStarGrid grid)
    {
        if (a.Meta != b.Meta && !(b.Meta == MetaType.Sea && grid.IsBoatCell(b.x, b.y))) return KindChangeCost;
        if (grid.TryGetEstimate(b.x, b.y, out int v)) return v;
        return Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y);
    }

    /// <summary>
    /// One search. The open set is a heap keyed by (fCost, hCost, insertion order) and membership is a per-search
    /// mark, which expands nodes, writes gCost, hCost and parent, and breaks ties exactly as a linear scan of
    /// insertion-ordered open and closed lists would. The start's gCost is reset to 0 so that costs do not grow
    /// from one search to the next. The search runs on the grid's flat cells and writes gCost, hCost and parent
    /// back to the nodes it reached before it returns.
    /// </summary>
    [LuaHidden]
    public static List<Node>? _FindPath(Node start, Node target, AStarGrid grid)
    {
        if (!grid.Owns(start)) throw new ArgumentException($"Start node {start} is not a node of this grid.", nameof(start));
        if (!grid.Owns(target)) throw new ArgumentException($"Target node {target} is not a node of this grid.", nameof(target));

        start.parent = null;
        target.parent = null;
        start.gCost = 0;

        var search = grid.Search;
        var cells = search.Cells;
        var reached = search.Reached;
        var open = search.Open;
        var kinds = grid.Kinds;
        int openMark = search.NextOpenMark(), closedMark = openMark + 1;
        int startIndex = start.Index, targetIndex = target.Index;
        open.Clear();
        ref var startCell = ref cells[startIndex];
        startCell.G = 0;
        startCell.Parent = -1;
        startCell.Mark = openMark;
        startCell.Order = 0;
        reached[0] = startIndex;
        int order = 1;
        open.Push(startIndex);

        int sizeX = grid.sizeX, sizeY = grid.sizeY, flipY = grid.flipY;
        bool excepts = grid.HasExcepts, estimates = grid.HasEstimates;
        // The estimate to the target (GetEstimate(n, target)) is the same for every node of one kind.
        int tx = target.x, ty = target.y;
        var targetKind = kinds[targetIndex];
        bool targetTakesAnyKind = targetKind == MetaType.Sea && grid.IsBoatCell(tx, ty);
        bool targetEstimated = grid.TryGetEstimate(tx, ty, out int targetEstimate);
        bool found = false;
        int expanded = 0;
        while (open.Count > 0)
        {
            int current = open.Pop();
            ref var cur = ref cells[current];
            cur.Mark = closedMark;
            expanded++;
            if (current == targetIndex)
            {
                found = true;
                break;
            }
            var curKind = kinds[current];
            int curG = cur.G;
            int cy = current / sizeX, cx = current - cy * sizeX;

            for (int d = 0; d < 4; d++)
            {
                // The neighbour order of GetConnections: (-1, 0), (0, -1), (0, 1), (1, 0), vertical times flipY.
                int nx = cx + (d == 0 ? -1 : d == 3 ? 1 : 0);
                int ny = cy + (d == 1 ? -flipY : d == 2 ? flipY : 0);
                if ((uint)nx >= (uint)sizeX || (uint)ny >= (uint)sizeY) continue;
                if (excepts && grid.IsExcept(nx, ny)) continue;
                // The step rule (Walkable) on the compact kind table.
                int ni = nx + ny * sizeX;
                var kind = kinds[ni];
                if (kind == MetaType.Block) continue;
                if (kind == MetaType.Sea && curKind != MetaType.Sea && !grid.BoatVisibleAt(nx, ny)) continue;
                ref var cell = ref cells[ni];
                if (cell.Mark == closedMark) continue;
                bool seen = cell.Mark == openMark;

                // GetEstimate(current, n) plus n's cost, which is 0 for the non-Block kinds that get here.
                int step;
                if (curKind != kind && !(kind == MetaType.Sea && grid.IsBoatCell(nx, ny))) step = KindChangeCost;
                else if (!estimates || !grid.TryGetEstimate(nx, ny, out step)) step = 1;
                int g = curG + step;
                if (seen && g >= cell.G) continue;
                cell.G = g;
                cell.H = kind != targetKind && !targetTakesAnyKind ? KindChangeCost
                    : targetEstimated ? targetEstimate
                    : Math.Abs(nx - tx) + Math.Abs(ny - ty);
                cell.Parent = current;
                if (seen)
                {
                    open.Decreased(ni);
                }
                else
                {
                    cell.Mark = openMark;
                    cell.Order = order;
                    reached[order++] = ni;
                    open.Push(ni);
                }
            }
        }
        open.Clear();
        search.Expanded = expanded;
        WriteBack(grid, search, order, openMark);
        return found ? Retrace(grid, search, startIndex, targetIndex) : null;
    }

    // RetracePath over the cells' parent indices, which hold what the write-back just left on the nodes.
    private static List<Node> Retrace(AStarGrid grid, SearchCells search, int startIndex, int targetIndex)
    {
        var cells = search.Cells;
        var nodes = grid.NodeArray;
        int count = 0;
        for (int i = targetIndex; i != startIndex; i = cells[i].Parent) count++;
        var path = new List<Node>(count);
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(path, count);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(path);
        int m = targetIndex;
        for (int k = count - 1; k >= 0; k--, m = cells[m].Parent) span[k] = nodes[m];
        return path;
    }

    // Leaves gCost, hCost and parent on every node the search reached, as the search over the nodes themselves
    // would; the start keeps its hCost. A search that reached much of the grid is written back in index order,
    // which walks the nodes in the order they lie in memory.
    private static void WriteBack(AStarGrid grid, SearchCells search, int reachedCount, int openMark)
    {
        var nodes = grid.NodeArray;
        var cells = search.Cells;
        int startIndex = search.Reached[0];
        if (reachedCount > nodes.Length / 8)
        {
            int closedMark = openMark + 1;
            for (int i = 0; i < cells.Length; i++)
            {
                ref var c = ref cells[i];
                if (c.Mark != openMark && c.Mark != closedMark) continue;
                WriteBack(nodes[i], ref c, nodes, i == startIndex);
            }
        }
        else
        {
            var reached = search.Reached;
            for (int k = 0; k < reachedCount; k++)
            {
                int i = reached[k];
                WriteBack(nodes[i], ref cells[i], nodes, k == 0);
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void WriteBack(Node n, ref SearchCells.Cell c, Node[] nodes, bool isStart)
    {
        n.gCost = c.G;
        if (!isStart) n.hCost = c.H;
        n.parent = c.Parent < 0 ? null : nodes[c.Parent];
    }

    /// <summary>The nodes from end back along the parents to start (excluded), reversed; empty when start is end.</summary>
    [LuaHidden]
    public static List<Node> RetracePath(Node start, Node end)
    {
        int count = 0;
        for (var n = end; n is not null && !ReferenceEquals(n, start); n = n.parent) count++;
        // Filled from the end, so the list is made once at its size and needs no reversing.
        var path = new List<Node>(count);
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(path, count);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(path);
        var m = end;
        for (int i = count - 1; i >= 0; i--, m = m.parent!) span[i] = m;
        return path;
    }

    private static bool CrossesSea(List<string> chain, AStarGrid grid)
    {
        for (int i = 1; i < chain.Count; i++)
            if (grid.PolygonTypeOf(chain[i]) == MetaType.Sea) return true;
        return false;
    }
}
