using System.Numerics;
using Engine;
using Shell.Dungeon;
using Shell.Dungeon.Map;

namespace Shell.Tests.Dungeon.Map;

/// <summary>Paths on a map of two islands and a strait, with the boat rules through the areas, against a BFS over the cells.</summary>
public sealed class TiledMapPathTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    private static readonly string[] Strait =
    [
        "....~~~~....",
        "....~~~~....",
        "..#.~~~~.#..",
        "....~~~~....",
        "##..~~~~..##",
    ];

    /// <summary>
    /// Fewest steps from a to b walking the cells by the boat rules: into the sea only onto the visible boat or
    /// from the sea; null when b cannot be reached.
    /// </summary>
    private static int? Bfs(MetaType[] kinds, int w, (int X, int Y) a, (int X, int Y) b, (int X, int Y)? boat)
    {
        int h = kinds.Length / w;
        var dist = new Dictionary<(int, int), int> { [a] = 0 };
        var queue = new Queue<(int X, int Y)>([a]);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (c == b) return dist[c];
            foreach (var (dx, dy) in new[] { (-1, 0), (0, -1), (0, 1), (1, 0) })
            {
                var n = (X: c.X + dx, Y: c.Y + dy);
                if (n.X < 0 || n.Y < 0 || n.X >= w || n.Y >= h || dist.ContainsKey(n)) continue;
                var to = kinds[n.X + n.Y * w];
                var from = kinds[c.X + c.Y * w];
                if (to == MetaType.Block) continue;
                if (to == MetaType.Sea && from != MetaType.Sea && n != boat) continue;
                dist[n] = dist[c] + 1;
                queue.Enqueue(n);
            }
        }
        return null;
    }

    public static TheoryData<int, int, int, int, int, int, bool> Trips => new()
    {
        // from, to, boat cell, boat visible
        { 0, 0, 3, 3, 4, 1, false },   // across one island
        { 0, 0, 11, 0, 4, 1, false },  // across the strait without a boat: no path
        { 0, 0, 11, 0, 4, 1, true },   // by the boat moored on the west coast
        { 0, 3, 10, 4, 4, 3, true },
        { 0, 0, 11, 0, 7, 1, true },   // the boat on the far coast cannot be reached from the west
        { 1, 1, 6, 2, 4, 2, true },    // onto the sea itself
        { 1, 1, 6, 2, 4, 2, false },
        { 11, 3, 0, 0, 7, 3, true },   // east to west
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void Paths_cross_the_sea_only_by_a_visible_boat_the_walker_can_reach(int x1, int y1, int x2, int y2, int bx, int by, bool visible)
    {
        var map = MapFixture.Place(Strait);
        var (w, _, kinds) = MapFixture.Cells(Strait);
        map.UpdateBoatPosition(visible, bx, by);

        var path = map.FindPath(new Vector2(x1 + 0.7f, y1 + 0.2f), new Vector2(x2, y2));

        bool crosses = kinds[x2 + y2 * w] == MetaType.Sea || map.polygons!.PolygonIdOf(x1, y1) != map.polygons.PolygonIdOf(x2, y2);
        int? expected = !crosses ? Bfs(kinds, w, (x1, y1), (x2, y2), null)
            : !visible ? null
            : Bfs(kinds, w, (x1, y1), (bx, by), (bx, by)) is int toBoat && Bfs(kinds, w, (bx, by), (x2, y2), (bx, by)) is int fromBoat ? toBoat + fromBoat
            : null;
        Assert.Equal(expected, path?.Count);
        if (path is null) return;

        // Every step is to a neighbour, never blocked, and enters the sea only onto the boat or from the sea.
        Node previous = map.GetNodeFromPosition(x1, y1)!;
        foreach (var n in path)
        {
            Assert.Equal(1, Math.Abs(n.x - previous.x) + Math.Abs(n.y - previous.y));
            Assert.True(n.walkable);
            if (n.sea && !previous.sea) Assert.Equal((bx, by), (n.x, n.y));
            previous = n;
        }
        Assert.Equal((x2, y2), (path[^1].x, path[^1].y));
    }

    [Fact]
    public void A_path_may_end_on_an_excepted_cell_but_not_pass_one_and_the_mark_stays()
    {
        var map = MapFixture.Place("....", "#.#.", "....");
        map.AddExceptPoint(1, 1);
        var around = map.FindPath(new Vector2(1, 0), new Vector2(1, 2))!;
        Assert.DoesNotContain(around, n => n.x == 1 && n.y == 1);
        Assert.Equal(6, around.Count);

        var onto = map.FindPath(new Vector2(1, 0), new Vector2(1, 1))!;
        Assert.Equal((1, 1), (onto[^1].x, onto[^1].y));
        Assert.True(map.m_grid!.IsExcept(1, 1));
        Assert.Equal(6, map.FindPath(map.GetNodeFromPosition(1, 0), map.GetNodeFromPosition(1, 2))!.Count);
    }

    [Fact]
    public void No_path_to_the_same_cell_to_a_blocked_cell_or_off_the_map()
    {
        var map = MapFixture.Place("...", ".#.");
        Assert.Null(map.FindPath(new Vector2(0, 0), new Vector2(0.9f, 0.9f)));
        Assert.Null(map.FindPath(new Vector2(0, 0), new Vector2(1, 1)));
        Assert.Null(map.FindPath(new Vector2(0, 0), new Vector2(5, 0)));
        Assert.Null(map.FindPath(null, map.GetNodeFromPosition(2, 0)));
        Assert.NotNull(map.FindPath(new Vector2(-0.5f, 0), new Vector2(2, 0))); // -0.5 truncates toward zero, to cell 0
    }

    [Fact]
    public void Until_the_grid_is_built_the_map_answers_with_nothing()
    {
        var map = new SceneObject("bare") { }.AddComponent<TiledMap>();
        map.m_grid = null;
        Assert.Null(map.FindPath(new Vector2(0, 0), new Vector2(1, 0)));
        Assert.Null(map.GetNodeFromPosition(0, 0));
        Assert.False(map.GetNodeWalkable(0, 0));
        Assert.Null(map.GetNearbyWalkableNode(0, 0));
        map.UpdateBoatPosition(true, 1, 1);
        map.AddExceptPoint(0, 0);
        map.SetNodeWalkable(0, 0, true);
        Assert.True(map.PointIsValid(3, 3));
        Assert.Null(map.RandomValidPoint());
        Assert.False(map.IsCurrentMainlandBorderContains(0, 0, 1, 1));
        Assert.Null(map.GetAreaBorderPoint(0, 0));
    }

    [Fact]
    public void Cell_kinds_are_read_and_changed_through_the_map()
    {
        var map = MapFixture.Place(".~#");
        Assert.Equal((true, false), (map.GetNodeWalkable(0, 0), map.GetNodeSea(0, 0)));
        Assert.Equal((true, true), (map.GetNodeWalkable(1, 0), map.GetNodeSea(1, 0)));
        Assert.False(map.GetNodeWalkable(2, 0));
        Assert.False(map.GetNodeWalkable(9, 0));
        map.SetNodeWalkable(2, 0, true);
        map.SetNodeWalkable(1, 0, false);
        Assert.Equal((true, false), (map.GetNodeWalkable(2, 0), map.GetNodeWalkable(1, 0)));
        map.SetNodeWalkable(9, 9, true);
        Assert.True(map.PointIsValid(0, 0));
        Assert.False(map.PointIsValid(2, 0));
        Assert.Equal(new Shell.Dungeon.Vector2Int(0, 0), map.RandomValidPoint());
        Assert.Equal(new Shell.Dungeon.Vector2Int(1, 0), map.GetAreaBorderPoint(0, 0));
    }
}
