/*
 * Runs AStar's heap search and LiteralAStar's list search on the same grids and demands identical
 * results. Searches write gCost, hCost and parent into the grid's shared nodes, so the comparison
 * covers what is left on every node as well as the path. CompareOneSearch gives both searches the
 * same starting state through Snapshot and Restore, and RandomGrid supplies grids that already
 * carry leftover values. One further test checks path lengths and costs without the list form.
 */
using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

public class AStarDifferentialTests
{
    /// <summary>
    /// What a search writes on a node. Record equality lets CompareOneSearch compare all three
    /// values in one test.
    /// </summary>
    private readonly record struct NodeState(int G, int H, Node? Parent);

    /// <summary>
    /// A row gives the seed, the largest side, the number of grids, and the rates of blocked and
    /// sea cells. Only rows with a sea rate of 0 can also get grids built from tiles.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 40, 0.0, 0.0)]
    [InlineData(2, 12, 60, 0.3, 0.2)]
    [InlineData(3, 40, 30, 0.25, 0.0)]
    [InlineData(4, 40, 30, 0.1, 0.45)]
    [InlineData(5, 80, 10, 0.3, 0.3)]
    [InlineData(6, 200, 8, 0.25, 0.1)]
    [InlineData(7, 200, 4, 0.0, 0.0)]
    [InlineData(8, 200, 4, 0.35, 0.0)]
    public void HeapSearchMatchesTheListForm(int seed, int maxSize, int grids, double blockRate, double seaRate)
    {
        var rng = new Random(seed);
        for (int g = 0; g < grids; g++)
        {
            int w = rng.Next(1, maxSize + 1), h = rng.Next(1, maxSize + 1);
            // The first grid always has the full size, so a row with a side of 200 is sure to
            // search 40,000 nodes at least once.
            if (g == 0) (w, h) = (maxSize, maxSize);
            var grid = RandomGrid(rng, w, h, blockRate, seaRate);
            // Several searches on one grid, so stale costs and parents of earlier searches are in play.
            for (int s = 0; s < 6; s++)
            {
                var nodes = grid.GetNodes();
                var start = nodes[rng.Next(nodes.Count)];
                // After the first search, about one target in four is the start itself, which
                // covers the search that has nowhere to go.
                var target = rng.Next(4) == 0 && s > 0 ? start : nodes[rng.Next(nodes.Count)];
                if (rng.Next(3) == 0 && grid.IsBoatVisible) target = grid.GetBoatNode() ?? target;
                CompareOneSearch(grid, start, target, $"seed {seed} grid {g} ({w}x{h}) search {s}");
            }
        }
    }

    /// <summary>
    /// Each search starts where the last one ended, on a node that still holds that search's cost.
    /// If the start's cost weren't reset, a walk of 10 steps followed by one of 15 would end at 25
    /// instead of 15. The grid is open, so the path length must equal the Manhattan distance; the
    /// start isn't counted, and staying in place gives 0.
    /// </summary>
    [Fact]
    public void LongWalkOfSearchesKeepsStartCostsFromGrowing()
    {
        var grid = new AStarGrid(30, 30, null);
        var nodes = grid.GetNodes();
        var at = nodes[0];
        var rng = new Random(11);
        for (int i = 0; i < 200; i++)
        {
            var next = nodes[rng.Next(nodes.Count)];
            var path = AStar.FindPath(at, next, grid)!;
            Assert.Equal(Math.Abs(at.x - next.x) + Math.Abs(at.y - next.y), path.Count);
            if (path.Count > 0) Assert.Equal(path.Count, next.gCost);
            at = next;
        }
    }

    [Fact]
    public void SearchesThatReachLittleOrAllOfALargeGridLeaveWhatTheListFormLeaves()
    {
        // A near target reaches a handful of nodes; a walled-in one makes the search reach every open node.
        var metas = new MetaType[60 * 60];
        // The index is x + y * 60, so this is cell (30, 30), or 1830. The offsets below are its
        // eight neighbours, for example -61 for one row back and one cell left; all are blocked,
        // diagonals included.
        int c = 30 + 30 * 60;
        foreach (int d in new[] { -61, -60, -59, -1, 1, 59, 60, 61 }) metas[c + d] = MetaType.Block;
        var grid = new AStarGrid(60, 60, metas);
        var nodes = grid.GetNodes();
        CompareOneSearch(grid, nodes[5 + 5 * 60], nodes[7 + 6 * 60], "near target");
        CompareOneSearch(grid, nodes[0], nodes[c], "walled-in target");
        CompareOneSearch(grid, nodes[3], nodes[4], "near target after an exhaustive search");
    }

    /// <summary>
    /// Both searches must begin from the same node state, so the heap's results are copied and then
    /// undone before the list form runs. The list form's results stay on the grid and are what the
    /// next search on it meets. Snapshot has to cover every node field that a search writes, or the
    /// second search would start from a different state.
    /// </summary>
    private static void CompareOneSearch(AStarGrid grid, Node start, Node target, string where)
    {
        var nodes = grid.GetNodes();
        var before = Snapshot(nodes);

        var heapPath = AStar._FindPath(start, target, grid);
        var heapState = Snapshot(nodes);

        Restore(nodes, before);
        var listPath = LiteralAStar.FindPath(start, target, grid);
        var listState = Snapshot(nodes);

        // Null means that no path exists, and the two forms must agree on that before the steps
        // can be compared.
        Assert.True((heapPath is null) == (listPath is null), $"{where}: one form found a path, the other not");
        if (heapPath is not null)
        {
            Assert.Equal(listPath!.Count, heapPath.Count);
            // Both forms work on the same node objects, so each step must be the very same
            // instance. This also catches ties between equally short paths that are broken
            // differently.
            for (int i = 0; i < heapPath.Count; i++)
                Assert.True(ReferenceEquals(listPath[i], heapPath[i]), $"{where}: paths differ at step {i}");
        }
        for (int i = 0; i < nodes.Count; i++)
        {
            if (heapState[i] == listState[i]) continue;
            Assert.Fail($"{where}: node {nodes[i]} left {heapState[i]} by the heap, {listState[i]} by the list");
        }
    }

    internal static AStarGrid RandomGrid(Random rng, int w, int h, double blockRate, double seaRate)
    {
        AStarGrid grid;
        if (rng.Next(4) == 0 && seaRate == 0)
        {
            var tiles = new Grid<TileType>();
            tiles.SetSize(w, h, TileType.Floor);
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++)
                    if (rng.NextDouble() < blockRate) tiles.SetItem(x, y, rng.Next(2) == 0 ? TileType.Wall : TileType.Empty);
            grid = new AStarGrid(tiles);
        }
        else
        {
            var metas = new MetaType[w * h];
            // Sea in blobs, so that land, coast and open water all occur.
            for (int i = 0; i < metas.Length; i++)
            {
                double r = rng.NextDouble();
                // One draw is split by adding the rates: with 0.1 and 0.45, values below 0.1 are
                // blocked, those from 0.1 up to 0.55 are sea, and the rest stay open.
                metas[i] = r < blockRate ? MetaType.Block : r < blockRate + seaRate ? MetaType.Sea : MetaType.None;
            }
            grid = new AStarGrid(w, h, metas);
        }
        if (rng.Next(2) == 0)
        {
            grid.IsBoatVisible = true;
            grid.BoatX = rng.Next(w);
            grid.BoatY = rng.Next(h);
        }
        // About a third of the grids get exceptions, from one up to a twentieth of the cells: at
        // most 60 on a 40x30 grid. The leading 1 keeps the range valid on tiny grids, where w * h
        // / 20 is 0.
        int excepts = rng.Next(3) == 0 ? rng.Next(1, 1 + w * h / 20) : 0;
        for (int i = 0; i < excepts; i++) grid.AddExcept(rng.Next(w), rng.Next(h));
        int estimates = rng.Next(3) == 0 ? rng.Next(1, 1 + w * h / 10) : 0;
        for (int i = 0; i < estimates; i++) grid.AddEstimate(rng.Next(w), rng.Next(h), rng.Next(0, 6));
        // Stale costs and parents, as earlier searches would leave them.
        var nodes = grid.GetNodes();
        // About a third of the nodes get leftovers, including negative costs that no new cost
        // would undercut. A search must therefore go by whether a node is open in this run, not by
        // its old cost alone.
        foreach (var n in nodes)
        {
            if (rng.Next(3) != 0) continue;
            n.gCost = rng.Next(-50, 2000);
            n.hCost = rng.Next(0, 2000);
            n.parent = nodes[rng.Next(nodes.Count)];
        }
        return grid;
    }

    private static NodeState[] Snapshot(List<Node> nodes) => nodes.Select(n => new NodeState(n.gCost, n.hCost, n.parent)).ToArray();

    /// <summary>
    /// Pairs states with nodes by index, so the list must be in the same order as when the snapshot
    /// was taken.
    /// </summary>
    private static void Restore(List<Node> nodes, NodeState[] states)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            nodes[i].gCost = states[i].G;
            nodes[i].hCost = states[i].H;
            nodes[i].parent = states[i].Parent;
        }
    }
}
