/*
 * Checks the small types the level code is built on: the resizable Grid, the point Vector2Int, the
 * one-arc test Direction.ByPass, the rectangle RectInt and the point container HPVectorContainer.
 * The cases concentrate on edges, such as a grid without a size, coordinates outside it, null
 * points, touching rectangles and points already drawn. Within a test the calls build on each
 * other, so the order of the lines matters.
 */
using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

public class GridTypesTests
{
    [Fact]
    public void SameSizeKeepsCellsAndCountUsesTheNewDefault()
    {
        var g = new Grid<TileType>();
        g.SetSize(2, 2, TileType.Wall);
        g.SetItem(0, 0, TileType.Floor);
        // Count is the number of cells that differ from the default. One Floor among Walls gives
        // 1; once the default is Floor, the three remaining Walls give 3.
        Assert.Equal(1, g.Count);
        g.SetSize(2, 2, TileType.Floor);
        Assert.Equal(TileType.Wall, g.GetItem(1, 1));
        Assert.Equal(3, g.Count);
    }

    [Theory]
    [InlineData(0, 5, "Size x is less than 1")]
    [InlineData(-3, 0, "Size x is less than 1")]
    [InlineData(4, 0, "Size y is less than 1")]
    public void BadSizeFailsButStoresTheDefault(int x, int y, string message)
    {
        var g = new Grid<TileType>();
        g.SetSize(2, 2, TileType.Wall);
        var e = Assert.Throws<ArgumentException>(() => g.SetSize(x, y, TileType.Door));
        Assert.Equal(message, e.Message);
        Assert.Equal(2, g.SizeX);
        Assert.Equal(TileType.Wall, g.GetItem(0, 0));
        // The failed call has already stored Door as the default, and a read outside the grid
        // returns the default. Size and cells keep their old values.
        Assert.Equal(TileType.Door, g.GetItem(5, 5));
    }

    [Fact]
    public void ResizeKeepsTheOverlappingBlock()
    {
        var g = new Grid<int>();
        g.SetSize(3, 3, 0);
        // The value encodes the position, so a misplaced cell shows up: (2, 1) holds 1 + 2 + 10 =
        // 13.
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++) g.SetItem(x, y, 1 + x + 10 * y);
        g.SetSize(5, 2, -1);
        // Enumeration runs row by row. The third row is dropped by the new height of 2, and
        // columns 3 and 4 are filled with -1.
        Assert.Equal([1, 2, 3, -1, -1, 11, 12, 13, -1, -1], g);
    }

    [Fact]
    public void UnsizedGrid()
    {
        var g = new Grid<string?>();
        Assert.Equal(-1, g.SizeX);
        Assert.Equal(0, g.Count);
        g.Clear();
        Assert.Empty(g);
        Assert.False(g.Validate(0, 0));
        Assert.Null(g.GetItem(0, 0));
        g.SetItem(0, 0, "a");
        Assert.Equal("Size has not been set", Assert.Throws<InvalidOperationException>(() => g.IsInBounds(0, 0)).Message);
        // This pair matches the unsized state, so it is accepted where other sizes below 1 throw,
        // and it still stores the default.
        g.SetSize(-1, -1, "d");
        Assert.Equal("d", g.GetItem(0, 0));
        g.SetSize(2, 1, null);
        g.SetItem(-1, 0, "x");
        g.SetItem(1, 0, "x");
        // The write to (-1, 0) is silently dropped, so only (1, 0) counts.
        Assert.Equal(1, g.Count);
        Assert.Null(g.GetItem(-1, 0));
    }

    [Fact]
    public void PointEqualityHashAndText()
    {
        // The points are reference objects that compare by value, so the operators have to cope
        // with null on either side.
        Vector2Int? none = null, alsoNone = null;
        var a = new Vector2Int(1, 2);
        Assert.True(a == new Vector2Int(1, 2));
        Assert.True(none == alsoNone);
        Assert.True(a != none);
        Assert.False(a.Equals((Vector2Int?)null));
        Assert.False(a.Equals((object?)null));
        Assert.False(a.Equals((object)"(1, 2)"));
        Assert.Equal(399, a.GetHashCode());
        Assert.Equal("(3, -4)", new Vector2Int(3, -4).ToString());
        var sum = a + new Vector2Int(2, 2);
        Assert.Equal((3, 4), (sum.x, sum.y));
        // Adding returns a new point and leaves both operands alone.
        Assert.Equal((1, 2), (a.x, a.y));
        Assert.Equal(new Vector2Int(-1, 0), a - new Vector2Int(2, 2));
        Assert.Equal(new Vector2Int(3, 6), a * 3);
        Assert.Throws<ArgumentNullException>(() => a + none!);
    }

    [Theory]
    [InlineData(new[] { 0 }, false)]
    [InlineData(new[] { 0, 1 }, true)]
    [InlineData(new[] { 0, 2 }, false)]
    [InlineData(new[] { 0, 6, 7 }, true)]
    [InlineData(new[] { 0, 1, 6, 7 }, true)]
    [InlineData(new[] { 1, 2, 6, 7 }, false)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, true)]
    [InlineData(new[] { 0, 1, 3, 4 }, false)]
    [InlineData(new int[0], false)]
    public void ByPassIsTheOneArcTest(int[] positions, bool expected)
    {
        // The numbers index the ring of eight directions in Direction.ALL. One unbroken run
        // passes, and it may wrap from 7 to 0, as in 0, 6, 7; two runs, a single direction or none
        // fail.
        var dirs = positions.Select(p => new Vector2Int(Direction.ALL[p].x, Direction.ALL[p].y)).ToList();
        Assert.Equal(expected, Direction.ByPass(dirs));
    }

    [Fact]
    public void RectanglesTouchingIntersectAndFarEdgesAreInside()
    {
        // Right is 0 + 3 = 3 and counts as inside, so a rectangle starting at 3 intersects and one
        // starting at 4 does not.
        var r = new RectInt(0, 0, 3, 3);
        Assert.True(r.IntersectsWith(new RectInt(3, 0, 2, 2)));
        Assert.True(r.IntersectsWith(new RectInt(0, 3, 2, 2)));
        Assert.False(r.IntersectsWith(new RectInt(4, 0, 2, 2)));
        Assert.False(r.IntersectsWith(new RectInt(0, 4, 2, 2)));
        Assert.True(r.Contains(3, 3));
        Assert.False(r.Contains(new Vector2Int(4, 0)));
        Assert.Equal((3, 3), (r.Right, r.Bottom));
    }

    [Fact]
    public void ContainerDrawsAndRemovals()
    {
        var sources = DungeonRandom.Seeded(5);
        var c = new HPVectorContainer(sources);
        Assert.Null(c.RandomOneValue(true));
        Assert.Null(c.First(false));
        c.Add([new(1, 1), new(2, 2), new(3, 3)]);
        var first = c.First(true)!;
        Assert.Equal(new Vector2Int(1, 1), first);
        Assert.Equal(2, c.Count);
        // A drawn point leaves Count but is still remembered as taken, so Contains stays true
        // until Remove drops it.
        Assert.True(c.Contains(new Vector2Int(1, 1)));
        // Delete refuses a point that is still available; the index read below shows that (2, 2)
        // keeps its place.
        Assert.False(c.Delete(new Vector2Int(2, 2)));
        Assert.True(c.Remove(new Vector2Int(1, 1)));
        Assert.False(c.Contains(new Vector2Int(1, 1)));
        Assert.Equal(new Vector2Int(3, 3), c[1]);
        Assert.Null(c[2]);
        Assert.Null(c[-1]);
        // PopFirst forgets the point altogether, unlike First(true).
        Assert.Equal(new Vector2Int(2, 2), c.PopFirst());
        Assert.False(c.Contains(new Vector2Int(2, 2)));

        // A container built from another shares its points: adding to one raises the other's count
        // from 1 to 2, and clearing one empties both.
        var shared = new HPVectorContainer(c);
        shared.Add(new Vector2Int(9, 9));
        Assert.Equal(2, c.Count);
        c.Clear();
        Assert.Equal(0, shared.Count);
    }
}
