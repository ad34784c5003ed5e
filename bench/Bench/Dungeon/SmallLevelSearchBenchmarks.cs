using BenchmarkDotNet.Attributes;
using Shell.Dungeon;

namespace Bench.Dungeon;

/// <summary>10,000 searches between random open cells of generated 51 × 51 levels; times are per search.</summary>
[MemoryDiagnoser]
public class DungeonSmallLevelSearchBenchmarks
{
    private const int Searches = 10_000;
    private readonly List<(AStarGrid Grid, Node Start, Node Target)> _searches = [];

    [GlobalSetup]
    public void Setup()
    {
        var gen = new DungeonGenerator(DungeonRandom.Seeded(51));
        var rng = new Random(51);
        var grids = new List<(AStarGrid Grid, List<Node> Open)>();
        for (int i = 0; i < 50; i++)
        {
            var grid = new AStarGrid(gen.Generate(51, 51));
            grids.Add((grid, grid.GetNodes().Where(n => n.walkable).ToList()));
        }
        for (int i = 0; i < Searches; i++)
        {
            var (grid, open) = grids[i % grids.Count];
            _searches.Add((grid, open[rng.Next(open.Count)], open[rng.Next(open.Count)]));
        }
    }

    [Benchmark(OperationsPerInvoke = Searches)]
    public int Shell()
    {
        int sum = 0;
        foreach (var (grid, start, target) in _searches) sum += AStar.FindPath(start, target, grid)?.Count ?? -1;
        return sum;
    }
}
