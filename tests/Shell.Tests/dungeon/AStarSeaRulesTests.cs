/*
 * Checks the rules by which AStar moves over an AStarGrid of land, sea and blocked cells: which
 * steps are allowed, what they cost, and which path or refusal FindPath gives. The tests build
 * small grids, take nodes from them by position and pass nodes and grid together to AStar, so the
 * nodes have to belong to that grid. Boat position and visibility are set on the grid. Where areas
 * matter, a FakePolygons supplies the area ids, their kinds and the chain between two areas.
 * TwoCells builds the grid for the two tables of single steps.
 */
using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

public class AStarSeaRulesTests
{
    /// <summary>
    /// Short integer names keep the InlineData tables readable; TwoCells casts them back to
    /// MetaType.
    /// </summary>
    private const int N = (int)MetaType.None, B = (int)MetaType.Block, S = (int)MetaType.Sea;

    // Step from (0, 0) to (1, 0); the boat may lie on (1, 0).
    [Theory]
    [InlineData(N, N, false, false, true)]
    [InlineData(N, B, true, true, false)]
    [InlineData(S, B, true, true, false)]
    [InlineData(N, S, false, false, false)]
    [InlineData(N, S, false, true, false)]
    [InlineData(N, S, true, false, false)]
    [InlineData(N, S, true, true, true)]
    [InlineData(S, S, false, false, true)]
    [InlineData(S, N, false, false, true)]
    [InlineData(B, N, false, false, true)]
    public void StepRule(int from, int to, bool boatVisible, bool boatOnTarget, bool allowed)
    {
        var grid = TwoCells(from, to, boatVisible, boatOnTarget);
        Assert.Equal(allowed, AStar.Walkable(grid.GetNodeFromPosition(0, 0)!, grid.GetNodeFromPosition(1, 0)!, grid));
    }

    // Cost and estimate from (0, 0) to (1, 0).
    [Theory]
    [InlineData(N, N, false, false, 1)]
    [InlineData(S, S, false, false, 1)]
    [InlineData(S, N, false, false, 999999)]
    [InlineData(N, S, false, false, 999999)]
    [InlineData(N, S, false, true, 1)]
    [InlineData(N, S, true, true, 1)]
    [InlineData(N, B, false, false, 999999)]
    public void CostBetweenKinds(int a, int b, bool boatVisible, bool boatOnB, int cost)
    {
        // The estimate depends on where the boat lies, not on whether it is visible: land to sea
        // with a hidden boat on the target costs 1 here, while StepRule refuses that same step. A
        // change of kind without the boat, or a blocked target, costs 999999 in place of the
        // distance of 1.
        var grid = TwoCells(a, b, boatVisible, boatOnB);
        Assert.Equal(cost, AStar.GetEstimate(grid.GetNodeFromPosition(0, 0)!, grid.GetNodeFromPosition(1, 0)!, grid));
    }

    [Fact]
    public void RegisteredCostReplacesTheDistanceAndTheFirstValueStays()
    {
        var grid = new AStarGrid(3, 1, null);
        grid.AddEstimate(2, 0, 5);
        // The second registration for the same cell is ignored, so the value stays 5 and does not
        // become 9. A cell that was never registered, such as (1, 0), reads as 0.
        grid.AddEstimate(2, 0, 9);
        Assert.True(grid.IsEstimated(2, 0));
        Assert.Equal(5, grid.GetEstimateValue(2, 0));
        Assert.Equal(0, grid.GetEstimateValue(1, 0));
        // The cells lie two steps apart, so 5 can only come from the registered value.
        Assert.Equal(5, AStar.GetEstimate(grid.GetNodeFromPosition(0, 0)!, grid.GetNodeFromPosition(2, 0)!, grid));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void LandWalkerReachesTheSeaOnlyThroughTheVisibleBoat(bool withPolygons, bool boatVisible)
    {
        // Land row y = 0, sea row y = 1; the boat (when visible) lies elsewhere at sea.
        var metas = new[] { MetaType.None, MetaType.None, MetaType.None, MetaType.Sea, MetaType.Sea, MetaType.Sea };
        // The chain between two areas is just their two ids, or one id when both cells share an
        // area. That lets the search with polygons get past a missing chain, so its refusal comes
        // from the hidden boat.
        IPolygonSet? polygons = withPolygons
            ? new FakePolygons((x, y) => y == 0 ? "land" : "sea",
                new() { ["land"] = MetaType.None, ["sea"] = MetaType.Sea },
                (a, b) => a == b ? [a] : [a, b])
            : null;
        var grid = new AStarGrid(3, 2, metas, polygons) { IsBoatVisible = boatVisible, BoatX = 2, BoatY = 1 };
        var path = AStar.FindPath(grid.GetNodeFromPosition(0, 0)!, grid.GetNodeFromPosition(0, 1)!, grid);
        if (!boatVisible)
        {
            Assert.Null(path);
            return;
        }
        // The target lies directly below the start, but (0, 0) to (0, 1) is land to sea without
        // the boat. The path therefore runs along the land to (2, 0), enters the sea at the boat
        // on (2, 1) and comes back. The start itself is not part of a path.
        Assert.Equal([(1, 0), (2, 0), (2, 1), (1, 1), (0, 1)], path!.Select(n => (n.x, n.y)));
    }

    [Fact]
    public void CrossingTheSeaGoesThroughTheBoatOnce()
    {
        // Columns 0-1 land "a", 2-5 sea "s", 6-7 land "b"; row 1 is blocked except the sea.
        const int w = 8, h = 2;
        var metas = new MetaType[w * h];
        for (int x = 0; x < w; x++)
        {
            metas[x] = x is >= 2 and <= 5 ? MetaType.Sea : MetaType.None;
            metas[x + w] = x is >= 2 and <= 5 ? MetaType.Sea : MetaType.Block;
        }
        // Blocked cells get the empty id, for which FakePolygons.ConnectionPath returns null when
        // it is the start. The cell index is x + y * w, the same layout as the metas array.
        string IdOf(int x, int y) => metas[x + y * w] == MetaType.Block ? "" : x < 2 ? "a" : x > 5 ? "b" : "s";
        var polygons = new FakePolygons(IdOf,
            new() { ["a"] = MetaType.None, ["s"] = MetaType.Sea, ["b"] = MetaType.None },
            (a, b) => a == b ? [a] : a == "a" && b == "b" ? ["a", "s", "b"] : []);
        // The boat lies on the first sea cell next to land "a". Going ashore from column 5 to
        // column 6 is sea to land, which needs no boat.
        var grid = new AStarGrid(w, h, metas, polygons) { IsBoatVisible = true, BoatX = 2, BoatY = 0 };

        var path = AStar.FindPath(grid.GetNodeFromPosition(0, 0)!, grid.GetNodeFromPosition(7, 0)!, grid)!;

        Assert.Equal(Enumerable.Range(1, 7).Select(x => (x, 0)), path.Select(n => (n.x, n.y)));
        Assert.Single(path, n => n.x == 2 && n.y == 0);

        // The same chain with the boat in another sea area is refused.
        var elsewhere = new AStarGrid(w, h, metas, new FakePolygons((x, y) => x == 3 ? "s2" : IdOf(x, y),
            new() { ["a"] = MetaType.None, ["s"] = MetaType.Sea, ["s2"] = MetaType.Sea, ["b"] = MetaType.None },
            (a, b) => a == "a" && b == "b" ? ["a", "s", "b"] : [a])) { IsBoatVisible = true, BoatX = 3, BoatY = 0 };
        // Column 3, where the boat lies, now belongs to "s2", while the chain from "a" to "b"
        // still names "s". The areas differ, so the search gives no path although the cells
        // themselves have not changed.
        Assert.Null(AStar.FindPath(elsewhere.GetNodeFromPosition(0, 0)!, elsewhere.GetNodeFromPosition(7, 0)!, elsewhere));
    }

    /// <summary>
    /// The chains are passed in by hand, so the rule is tested without a search. The first entry is
    /// skipped: ["other"] passes although it is a sea without the boat. Of the later entries the
    /// first sea decides, so "boatSea" before "other" passes and the reverse order fails. With the
    /// boat hidden a later sea fails even if the boat lies in it, and a chain of land needs no
    /// boat.
    /// </summary>
    [Fact]
    public void ChainTestLooksOnlyAtTheFirstSeaAreaAfterTheFirst()
    {
        var polygons = new FakePolygons((x, y) => x == 0 ? "boatSea" : "land",
            new() { ["land"] = MetaType.None, ["boatSea"] = MetaType.Sea, ["other"] = MetaType.Sea }, (a, b) => null);
        var grid = new AStarGrid(2, 1, null, polygons) { IsBoatVisible = true, BoatX = 0, BoatY = 0 };
        Assert.True(AStar.Walkable(["other"], grid));
        Assert.True(AStar.Walkable(["land", "boatSea", "other"], grid));
        Assert.False(AStar.Walkable(["land", "other", "boatSea"], grid));
        grid.IsBoatVisible = false;
        Assert.False(AStar.Walkable(["land", "boatSea"], grid));
        Assert.True(AStar.Walkable(["land", "land"], grid));
    }

    [Fact]
    public void NoChainMeansNoPath()
    {
        // Two ways of having no chain: cell 0 has the empty id, so a search from it gets null, and
        // a search from cell 1 gets an empty list. Both must end in a null path, although no cell
        // is blocked.
        var polygons = new FakePolygons((x, y) => x == 0 ? "" : "land", new() { ["land"] = MetaType.None }, (a, b) => []);
        var grid = new AStarGrid(3, 1, null, polygons);
        Assert.Null(AStar.FindPath(grid.GetNodeFromPosition(0, 0)!, grid.GetNodeFromPosition(2, 0)!, grid));
        Assert.Null(AStar.FindPath(grid.GetNodeFromPosition(1, 0)!, grid.GetNodeFromPosition(2, 0)!, grid));
    }

    /// <summary>
    /// Null means unreachable, while an empty list means the start is already the target. Callers
    /// have to keep the two apart.
    /// </summary>
    [Fact]
    public void BlockedTargetAndSelfSearch()
    {
        var grid = new AStarGrid(3, 1, [MetaType.None, MetaType.None, MetaType.Block]);
        var a = grid.GetNodeFromPosition(0, 0)!;
        Assert.Null(AStar.FindPath(a, grid.GetNodeFromPosition(2, 0)!, grid));
        Assert.Empty(AStar.FindPath(a, a, grid)!);
    }

    [Fact]
    public void EqualCostsExpandTheEarlierOpenedNodeFirst()
    {
        // From the middle of an open 3 x 3 grid to a corner, both first steps tie on fCost and hCost;
        // (-1, 0) is opened before (0, -1), so the path leaves to the left.
        var grid = new AStarGrid(3, 3, null);
        var path = AStar.FindPath(grid.GetNodeFromPosition(1, 1)!, grid.GetNodeFromPosition(0, 0)!, grid)!;
        Assert.Equal([(0, 1), (0, 0)], path.Select(n => (n.x, n.y)));
    }

    /// <summary>
    /// The three nodes are fetched once and reused, so the search has to read a node's kind at the
    /// time of the call. With sea in the middle and no visible boat there is no path;
    /// SetWalkable(true) opens the two steps to b, and SetWalkable(false) closes them again.
    /// </summary>
    [Fact]
    public void SearchSeesKindsChangedThroughTheNodes()
    {
        var grid = new AStarGrid(3, 1, [MetaType.None, MetaType.Sea, MetaType.None]);
        var (a, mid, b) = (grid.GetNodeFromPosition(0, 0)!, grid.GetNodeFromPosition(1, 0)!, grid.GetNodeFromPosition(2, 0)!);
        Assert.Null(AStar.FindPath(a, b, grid));
        mid.SetWalkable(true);
        Assert.Equal(2, AStar.FindPath(a, b, grid)!.Count);
        mid.SetWalkable(false);
        Assert.Null(AStar.FindPath(a, b, grid));
    }

    [Fact]
    public void NodesOfAnotherGridAreRejected()
    {
        var grid = new AStarGrid(2, 1, null);
        // The stranger has the same coordinates as a real node of the grid, so a check by position
        // alone would let it through.
        var stranger = new Node(0, 0, MetaType.None);
        Assert.Throws<ArgumentException>(() => AStar.FindPath(stranger, grid.GetNodeFromPosition(1, 0)!, grid));
    }

    /// <summary>
    /// A boat that is not on the second cell is put at x = 5, outside the two-cell grid, so it lies
    /// on neither cell.
    /// </summary>
    private static AStarGrid TwoCells(int a, int b, bool boatVisible, bool boatOnSecond) =>
        new(2, 1, [(MetaType)a, (MetaType)b]) { IsBoatVisible = boatVisible, BoatX = boatOnSecond ? 1 : 5, BoatY = 0 };
}
