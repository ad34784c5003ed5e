/*
 * Checks the area set's chain search against the plain walk on small random graphs, then on a ring
 * too large for that walk, and last checks what the search does to a path list passed in by the
 * caller. AreaGraph builds both forms from the same links in the same order, so the chains can be
 * compared element by element.
 */
using Shell.Dungeon;
using Shell.Dungeon.Map;

namespace Shell.Tests.Dungeon.Map;

/// <summary>The chain search against the walk over every simple path, on area graphs with cycles.</summary>
public sealed class AreaChainTests
{
    public static TheoryData<int> Seeds => new() { 11, 12, 13, 14, 15, 16, 17, 18 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_first_chain_is_the_one_the_walk_over_every_path_finds(int seed)
    {
        var random = new Random(seed);
        const int n = 10;
        var links = new List<(int, int)>();
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++)
                if (random.Next(100) < 30) links.Add((a, b));
        var (fast, plain) = AreaGraph.Build(n, links);
        for (int from = 0; from < n; from++)
            for (int to = 0; to < n; to++)
                Assert.Equal(plain.ConnectionPath(from, 0, to, 0), fast.ConnectionPath(from, 0, to, 0));
    }

    [Fact]
    public void A_ring_of_forty_areas_is_searched_once_whether_or_not_the_target_is_reached()
    {
        const int n = 41;
        // Area 40 stands apart: the plain walk would try every way round the ring before giving up.
        var ring = Enumerable.Range(0, n - 1).Select(i => (i, (i + 1) % (n - 1))).Concat(Enumerable.Range(0, n - 1).Select(i => (i, (i + 7) % (n - 1))));
        var (fast, _) = AreaGraph.Build(n, ring);
        // Empty, not null, is the answer when the start exists but no chain leads to the target.
        Assert.Empty(fast.ConnectionPath(0, 0, n - 1, 0)!);
        var chain = fast.ConnectionPath(0, 0, 20, 0)!;
        Assert.Equal(("a0", "a20"), (chain[0], chain[^1]));
        Assert.Equal(chain.Count, chain.Distinct().Count());
    }

    [Fact]
    public void A_failed_search_leaves_the_callers_path_as_it_was()
    {
        var (fast, _) = AreaGraph.Build(4, [(0, 1), (1, 2)]);
        // The leading "x" is no area, so it shows that entries already in the list survive both
        // outcomes.
        var path = new List<string> { "x", "a0" };
        Assert.False(fast.IsConnection("a0", new Vector2Int(3, 0), path));
        Assert.Equal(["x", "a0"], path);
        Assert.True(fast.IsConnection("a0", new Vector2Int(2, 0), path));
        Assert.Equal(["x", "a0", "a1", "a2"], path);
        Assert.False(fast.IsConnection("nope", new Vector2Int(2, 0), path));
    }
}
