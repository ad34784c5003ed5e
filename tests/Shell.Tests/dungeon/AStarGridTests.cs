/*
 * Fixes the behaviour of AStarGrid and Node that path searches build on: cell kinds, direction
 * numbers, neighbour order, excepted cells and obstacle lookup. Grids come from dungeon tiles or
 * from an array of kinds, and the two differ in their vertical direction, so several tests run
 * both. Expected lists are compared in order, which makes the order of results part of the
 * contract.
 */
using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

public class AStarGridTests
{
    [Fact]
    public void DungeonLevelGridBlocksClosedCellsAndTurnsTheVertical()
    {
        var tiles = new Grid<TileType>();
        tiles.SetSize(3, 3, TileType.Floor);
        tiles.SetItem(0, 0, TileType.Wall);
        tiles.SetItem(1, 0, TileType.Empty);
        tiles.SetItem(2, 0, TileType.Door);
        var grid = new AStarGrid(tiles);
        Assert.Equal(-1, grid.flipY);
        Assert.Equal([MetaType.Block, MetaType.Block, MetaType.None], grid.GetNodes().Take(3).Select(n => n.Meta));
        // Nodes are stored row by row at x + y * width, so (1, 2) on a width of 3 is index 7.
        Assert.Same(grid.GetNodes()[1 + 2 * 3], grid.GetNodeFromPosition(1, 2));
        // Direction 1 looks at (x, y - 1) here, at (x, y + 1) on a grid of kinds.
        Assert.Equal((1, 1), XY(grid.GetNearbyWalkableNodeByDir(1, 2, 1)));
        var kinds = new AStarGrid(3, 3, null);
        Assert.Equal((1, 2), XY(kinds.GetNearbyWalkableNodeByDir(1, 1, 1)));
        // Direction 0 returns the cell itself.
        Assert.Equal((1, 1), XY(kinds.GetNearbyWalkableNodeByDir(1, 1, 0)));
        // The neighbour at (1, 0) is Empty and therefore blocked, which gives null rather than the
        // blocked node.
        Assert.Null(grid.GetNearbyWalkableNodeByDir(1, 1, 1));
    }

    [Fact]
    public void ShortKindArrayGivesOpenLand()
    {
        // One kind for four cells: the cells beyond the end of the array become None.
        var grid = new AStarGrid(2, 2, [MetaType.Sea]);
        Assert.Equal([MetaType.Sea, MetaType.None, MetaType.None, MetaType.None], grid.GetNodes().Select(n => n.Meta));
        // An x equal to the width is refused; it must not run on into the next row.
        Assert.Null(grid.GetNodeFromPosition(2, 0));
        Assert.Null(grid.GetNodeFromPosition(0, -1));
    }

    [Fact]
    public void ConnectionsFollowTheirOrderAndSkipExceptedCells()
    {
        var grid = new AStarGrid(3, 3, null);
        var centre = grid.GetNodeFromPosition(1, 1)!;
        Assert.Equal([(0, 1), (1, 0), (1, 2), (2, 1)], grid.GetConnections(centre).Select(n => (n.x, n.y)));
        Assert.False(grid.IsExcept(1, 0));
        grid.AddExcept(1, 0);
        // Adding the cell twice has no further effect, as the single removal below clears it.
        grid.AddExcept(1, 0);
        Assert.True(grid.IsExcept(1, 0));
        Assert.Equal([(0, 1), (1, 2), (2, 1)], grid.GetConnections(centre).Select(n => (n.x, n.y)));
        // The walkable-neighbour queries do not skip excepted cells.
        Assert.Equal([(1, 2), (1, 0), (0, 1), (2, 1)], grid.GetNearbyWalkableNode4(1, 1).Select(n => (n.x, n.y)));
        grid.RemoveExcept(1, 0);
        Assert.False(grid.IsExcept(1, 0));
    }

    [Fact]
    public void NearbyWalkableRingsGrowUntilOneHasOpenCells()
    {
        var open = new AStarGrid(5, 5, null);
        Assert.Equal(8, open.GetNearbyWalkableNode(2, 2).Count);

        // Block everything within radius 3 of the centre of a 9 x 9 grid; the ring at 4 is open.
        var metas = new MetaType[81];
        // Distance is the larger of the two axis offsets, so the blocked area is a 7 x 7 square.
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
                metas[x + y * 9] = Math.Max(Math.Abs(x - 4), Math.Abs(y - 4)) <= 3 ? MetaType.Block : MetaType.None;
        var walled = new AStarGrid(9, 9, metas);
        // The ring at 4 has 32 open cells, but only its four straight and four corner cells are
        // returned.
        Assert.Equal([(4, 8), (4, 0), (0, 4), (8, 4), (0, 8), (8, 8), (0, 0), (8, 0)],
            walled.GetNearbyWalkableNode(4, 4).Select(n => (n.x, n.y)));

        var closed = new AStarGrid(3, 3, Enumerable.Repeat(MetaType.Block, 9).ToArray());
        // With no open cell anywhere the growing search must end with an empty list.
        Assert.Empty(closed.GetNearbyWalkableNode(1, 1));
    }

    /// <summary>
    /// Direction 1 leads to y 0 on a grid of kinds and to y 4 on a tile grid; direction 3 is the
    /// reverse. The neighbour query tested above steps the other way for direction 1, so the two
    /// numberings cannot be swapped.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 0)]
    [InlineData(-1, 1, 2, 4)]
    [InlineData(1, 2, 4, 2)]
    [InlineData(-1, 4, 0, 2)]
    [InlineData(1, 3, 2, 4)]
    [InlineData(-1, 3, 2, 0)]
    public void FirstObstacleTowardsAnOpenEdgeIsTheEdgeCell(int flipY, int dir, int ex, int ey)
    {
        var grid = flipY == 1 ? new AStarGrid(5, 5, null) : new AStarGrid(FloorGrid(5, 5));
        Assert.Equal((ex, ey), XY(grid.GetUnwalkableNodeByDir(2, 2, dir)));
    }

    [Fact]
    public void FirstObstacleIsTheFirstBlockOrSeaAndTheStartIsNotTested()
    {
        var metas = new MetaType[5];
        metas[0] = MetaType.Block;
        metas[3] = MetaType.Sea;
        var grid = new AStarGrid(5, 1, metas);
        // The start at 0 is itself a Block but is passed over, and the walk stops at the Sea cell
        // at 3.
        Assert.Equal((3, 0), XY(grid.GetUnwalkableNodeByDir(0, 0, 2)));
        Assert.Equal((0, 0), XY(grid.GetUnwalkableNodeByDir(2, 0, 4)));
        // A start on the edge has no further cell in that direction and is returned itself.
        Assert.Equal((4, 0), XY(grid.GetUnwalkableNodeByDir(4, 0, 2)));
        // An unknown direction gives null.
        Assert.Null(grid.GetUnwalkableNodeByDir(2, 0, 7));
    }

    [Fact]
    public void BoatAndPolygonDefaults()
    {
        var grid = new AStarGrid(3, 3, null);
        Assert.Null(grid.GetBoatNode());
        grid.IsBoatVisible = true;
        grid.BoatX = 2;
        grid.BoatY = 1;
        Assert.Same(grid.GetNodeFromPosition(2, 1), grid.GetBoatNode());
        // Without polygon data the queries fall back to fixed answers: an empty id, Block as the
        // type and null for connections.
        Assert.False(grid.IsPolygonValid);
        Assert.Equal("", grid.PolygonIdOf(0, 0));
        Assert.Equal(MetaType.Block, grid.PolygonTypeOf("x"));
        Assert.Null(grid.GetConnectionPolygons(0, 0, 1, 1));
    }

    [Fact]
    public void NodeKindsAndText()
    {
        var n = new Node(3, 4, MetaType.Sea);
        Assert.True(n.sea);
        Assert.True(n.walkable);
        Assert.Equal(0, n.cost);
        // SetWalkable overwrites the kind, so a sea node made walkable becomes plain land, even
        // though sea was already walkable.
        n.SetWalkable(true);
        Assert.Equal(MetaType.None, n.Meta);
        n.SetWalkable(false);
        Assert.Equal(MetaType.Block, n.Meta);
        Assert.Equal(1, n.cost);
        n.gCost = 2;
        n.hCost = 5;
        Assert.Equal(7, n.fCost);
        Assert.Equal("x:3,y:4", n.ToString());
    }

    private static Grid<TileType> FloorGrid(int w, int h)
    {
        var g = new Grid<TileType>();
        g.SetSize(w, h, TileType.Floor);
        return g;
    }

    /// <summary>
    /// Turns a missing node into a null pair, so a failed lookup shows up as a mismatch instead of
    /// an exception.
    /// </summary>
    private static (int, int)? XY(Node? n) => n is null ? null : (n.x, n.y);
}
