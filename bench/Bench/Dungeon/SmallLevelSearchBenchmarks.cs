/*
 * Times one path search per operation for two A* implementations over the same pairs of cells.
 * Setup holds each generated level twice, as a node grid and as a flat-array floor, and records
 * each pair both as nodes and as cell indices. The two benchmarks only replay these lists, so
 * level building and random choice stay outside the timed code.
 */
using BenchmarkDotNet.Attributes;
using Shell.Dungeon;

namespace Bench.Dungeon;

/// <summary>10,000 searches between random open cells of generated 51 × 51 levels; times are per search.</summary>
[MemoryDiagnoser]
public class DungeonSmallLevelSearchBenchmarks
{
    private const int Searches = 10_000;
    private readonly List<(AStarGrid Grid, Node Start, Node Target)> _searches = [];
    private readonly List<(TextbookAStar Floor, int Start, int Target)> _floorSearches = [];

    [GlobalSetup]
    public void Setup()
    {
        var gen = new DungeonGenerator(DungeonRandom.Seeded(51));
        var rng = new Random(51);
        var grids = new List<(AStarGrid Grid, List<Node> Open, TextbookAStar Floor)>();
        for (int i = 0; i < 50; i++)
        {
            var grid = new AStarGrid(gen.Generate(51, 51));
            var kinds = grid.GetNodes().Select(n => n.Meta).ToArray();
            var floor = new TextbookAStar(new GridScenario { Name = "level", Width = 51, Height = 51, Kinds = kinds, Pairs = [] });
            grids.Add((grid, grid.GetNodes().Where(n => n.walkable).ToList(), floor));
        }
        for (int i = 0; i < Searches; i++)
        {
            // Levels are taken in turn, so 10,000 searches over 50 levels give each one 200.
            var (grid, open, floor) = grids[i % grids.Count];
            var (a, b) = (open[rng.Next(open.Count)], open[rng.Next(open.Count)]);
            _searches.Add((grid, a, b));
            // The floor numbers cells row by row, so cell (3, 2) is 3 + 2 * 51 = 105.
            _floorSearches.Add((floor, a.x + a.y * 51, b.x + b.y * 51));
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Searches)]
    public int Floor()
    {
        int sum = 0;
        foreach (var (floor, start, target) in _floorSearches) sum += floor.Find(start, target);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Searches)]
    public int Shell()
    {
        int sum = 0;
        foreach (var (grid, start, target) in _searches) sum += AStar.FindPath(start, target, grid)?.Count ?? -1;
        return sum;
    }
}
