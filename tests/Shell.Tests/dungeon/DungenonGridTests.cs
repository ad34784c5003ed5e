/*
 * Checks the level grid that DungeonGenerator fills and the containers of cells it hands out:
 * empty cells, box cells and monster cells. Some tests generate a square level, and others build a
 * grid by hand through OpenRoom or Checkerboard to control exactly which cells are open. The
 * containers hold state: a draw moves cells out of them, and writing a tile removes its cell, so
 * the tests copy a container before a draw and compare afterwards. Random sources are seeded or
 * scripted, which makes each run repeatable.
 */
using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

public class DungenonGridTests
{
    [Fact]
    public void SquareFiveByFive()
    {
        var gen = new DungeonGenerator(DungeonRandom.Seeded(3));
        var grid = gen.Generate(5, 5, "square");
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
                Assert.Equal(x is 0 or 4 || y is 0 or 4 ? TileType.Wall : TileType.Floor, grid.GetItem(x, y));
        // The 5 x 5 level has a wall ring, which leaves 3 x 3 = 9 floor cells.
        Assert.Equal(9, grid.EmptySlots.Count);
        Assert.Single(grid.BoxSlots!);
        // Lattice: rows y0, y0 - 2, ... then y0 + 2, ...; in each row x0, x0 - 2, ... then x0 + 2, ...
        var lattice = grid.BoxSlots![0].Available.Select(p => (p.x, p.y)).ToList();
        Assert.All(lattice, p => Assert.True(p.x is >= 1 and <= 3 && p.y is >= 1 and <= 3));
        Assert.Equal(lattice.Distinct().Count(), lattice.Count);
        var rows = lattice.Select(p => p.y).Distinct().ToList();
        // With interior rows 1 to 3 and steps of two, a start at 1 gives 1 then 3, a start at 2
        // gives only 2, and a start at 3 gives 3 then 1.
        Assert.True(rows.SequenceEqual([1, 3]) || rows.SequenceEqual([2]) || rows.SequenceEqual([3, 1]));
    }

    [Fact]
    public void SquareLatticeRowsAndColumnsFollowTheirDrawnStarts()
    {
        // Rows from y0 = 3 down to 1, then up from 5; each row from its own x0 down, then up.
        var (sources, script) = ScriptedRandom.Replaying("1,6=3 1,7=4 1,7=1 1,7=6");
        var grid = new DungeonGenerator(sources).Generate(8, 7, "square");
        Assert.Equal(0, script.Left);
        Assert.Equal(
            [new(4, 3), new(2, 3), new(6, 3), new(1, 1), new(3, 1), new(5, 1), new(6, 5), new(4, 5), new(2, 5)],
            Assert.Single(grid.BoxSlots!).Available);
    }

    [Fact]
    public void SquareGridHandsOutBoxesInLatticeOrderWithoutMonsters()
    {
        // The upper-case name also checks that the algorithm is found regardless of case.
        var grid = new DungeonGenerator(DungeonRandom.Seeded(8)).Generate(11, 9, "SQUARE");
        // Copied before the draw, because drawing takes these points out of the container.
        var expected = grid.BoxSlots![0].Available.Take(3).ToList();
        var boxes = grid.RandomBoxSlots(3, 0);
        Assert.Equal(expected, boxes);
        Assert.All(grid.MonsterSlots!, m => Assert.Equal(0, m.Count));
    }

    /// <summary>
    /// The name is looked up before the grid is resized, so a failed call leaves the size at 9. The
    /// last line shows that a generator reuses one grid: a reference kept from an earlier Generate
    /// sees the later level.
    /// </summary>
    [Fact]
    public void UnknownAlgorithmFailsAndLeavesTheGrid()
    {
        var gen = new DungeonGenerator(DungeonRandom.Seeded(1));
        var grid = gen.Generate(9, 9, "square");
        Assert.Throws<KeyNotFoundException>(() => gen.Generate(5, 5, "maze"));
        Assert.Equal(9, grid.SizeX);
        Assert.Same(grid, gen.Generate(7, 7));
    }

    [Fact]
    public void DrawsFromAGridWithoutSlots()
    {
        var grid = new DungenonGrid(DungeonRandom.Seeded(2));
        grid.SetSize(4, 4, TileType.Wall);
        // Without box or monster containers a draw gives an empty list, even for level 3, and the
        // single draws give null.
        Assert.Empty(grid.RandomBoxSlots(5, 3));
        Assert.Null(grid.RandomTeleportSlot());
        Assert.Null(grid.RandomMonsterSlot());
        Assert.Null(grid.RandomOneEmptySlot());
    }

    [Fact]
    public void BadMonsterLevelFailsBeforeAnyPointIsTaken()
    {
        var grid = OpenRoom(7, 7, square: false);
        grid.UpdateBoxSlotsWaitingFor([BoxContainer(new(2, 2), new(4, 4))]);
        // The level indexes the monster containers and is checked first, so the failed draw leaves
        // both points available and Taken empty. Asking for zero boxes returns before the level is
        // looked at, so level 5 does no harm there.
        Assert.Throws<IndexOutOfRangeException>(() => grid.RandomBoxSlots(1, 5));
        Assert.Equal(2, grid.BoxSlots![0].Count);
        Assert.Empty(grid.BoxSlots[0].Taken);
        Assert.Empty(grid.RandomBoxSlots(0, 5));
    }

    [Fact]
    public void BoxDrawAddsMonsterCellsAndTakesThemOutOfTheEmptyContainer()
    {
        var grid = OpenRoom(7, 7, square: false);
        grid.UpdateBoxSlotsWaitingFor([BoxContainer(new Vector2Int(3, 3))]);
        // Four boxes are asked for but one point is waiting, and the draw returns that one without
        // failing.
        var box = Assert.Single(grid.RandomBoxSlots(4, 0));
        Assert.Equal(new Vector2Int(3, 3), box);
        var monsters = grid.MonsterSlots![0].Available.ToList();
        // The order is left, y - 1, right, y + 1 around the box at (3, 3).
        Assert.Equal([new(2, 3), new(3, 2), new(4, 3), new(3, 4)], monsters);
        Assert.All(monsters, m => Assert.False(grid.EmptySlots.Contains(m)));
        Assert.Contains(grid.RandomMonsterSlot(), monsters);
    }

    [Fact]
    public void PassableSlotGivesNothingWhenEveryCellSplitsItsSurroundings()
    {
        var grid = Checkerboard();
        var before = grid.EmptySlots.Available.ToHashSet();
        Assert.Null(grid.RandomPassableSlot());
        // Compared as sets, since the search for a passable cell may change the order but must not
        // lose a cell. Taken stays empty because nothing was handed out.
        Assert.Equal(before, grid.EmptySlots.Available.ToHashSet());
        Assert.Empty(grid.EmptySlots.Taken);
    }

    [Fact]
    public void FloorOverFloorLeavesEveryContainer()
    {
        var grid = OpenRoom(5, 5, square: false);
        grid.UpdateBoxSlotsWaitingFor([BoxContainer(new Vector2Int(2, 2))]);
        grid.MonsterSlots![0].Add(new Vector2Int(2, 2));
        // The tile does not change, yet the write alone takes the cell out of the empty, box and
        // monster containers.
        grid.SetItem(2, 2, TileType.Floor);
        Assert.False(grid.EmptySlots.Contains(new Vector2Int(2, 2)));
        Assert.Equal(0, grid.BoxSlots![0].Count);
        Assert.Equal(0, grid.MonsterSlots[0].Count);
    }

    [Fact]
    public void RemoveExtraWalls()
    {
        var grid = new DungenonGrid(DungeonRandom.Seeded(1));
        grid.SetSize(4, 3, TileType.Wall);
        grid.RemoveExtraWalls();
        Assert.All(grid, t => Assert.Equal(TileType.Empty, t));

        grid.SetSize(5, 5, TileType.Wall);
        // Resizing keeps the overlapping cells, which the first half has turned to Empty, so Clear
        // is needed to fill them with Wall again.
        grid.Clear();
        grid.SetItem(0, 0, TileType.Floor);
        grid.RemoveExtraWalls();
        // The wall at (1, 1) touches the floor at (0, 0) only diagonally and stays; (2, 2) is two
        // cells away and goes.
        Assert.Equal(TileType.Wall, grid.GetItem(1, 1));
        Assert.Equal(TileType.Empty, grid.GetItem(2, 2));
        Assert.Equal(TileType.Empty, grid.GetItem(4, 4));
    }

    [Fact]
    public void NonSquareGridWithoutListsKeepsItsContainers()
    {
        var grid = OpenRoom(5, 5, square: false);
        grid.UpdateBoxSlotsWaitingFor([BoxContainer(new Vector2Int(2, 2))]);
        var boxes = grid.BoxSlots;
        // Called without lists on a grid that is not square, it must keep the same array and not
        // build a new one.
        grid.UpdateBoxSlotsWaitingFor();
        Assert.Same(boxes, grid.BoxSlots);
    }

    [Fact]
    public void BoxDrawWithoutMonsterContainersFailsOnlyWhenItWouldHandOutACell()
    {
        // No box points, no passable cell, no monster containers: nothing to hand out.
        Assert.Empty(Checkerboard().RandomBoxSlots(2, 0));

        // A passable cell would need the missing container: the draw fails before the cell is taken.
        var open = OpenRoom(5, 5, square: false);
        var before = open.EmptySlots.Available.ToList();
        Assert.Throws<IndexOutOfRangeException>(() => open.RandomBoxSlots(1, 0));
        Assert.Equal(before, open.EmptySlots.Available);
        Assert.Empty(open.EmptySlots.Taken);
    }

    /// <summary>Floor in a checkerboard of single open cells joined only diagonally: no cell is one arc.</summary>
    private static DungenonGrid Checkerboard()
    {
        var grid = new DungenonGrid(DungeonRandom.Seeded(4));
        grid.SetSize(7, 7, TileType.Wall);
        for (int x = 1; x <= 5; x++)
            for (int y = 1; y <= 5; y++)
                if ((x + y) % 2 == 0) grid.SetItem(x, y, TileType.Floor);
        // The empty container is filled last, because SetItem takes the written cell out of the
        // containers.
        grid.UpdateEmptySlots();
        return grid;
    }

    private static DungenonGrid OpenRoom(int w, int h, bool square)
    {
        // The seed follows from the size, so a 7 x 7 room always uses 7 * 31 + 7 = 224 and its
        // draws repeat.
        var grid = new DungenonGrid(DungeonRandom.Seeded(w * 31 + h));
        grid.SetSize(w, h, TileType.Wall);
        for (int x = 1; x < w - 1; x++)
            for (int y = 1; y < h - 1; y++) grid.SetItem(x, y, TileType.Floor);
        grid.SetSquare(square);
        grid.UpdateEmptySlots();
        return grid;
    }

    private static HPVectorContainer BoxContainer(params Vector2Int[] points)
    {
        var c = new HPVectorContainer(DungeonRandom.Seeded(0));
        c.Add(points.ToList());
        return c;
    }
}
