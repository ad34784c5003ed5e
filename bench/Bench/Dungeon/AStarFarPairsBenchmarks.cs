/*
 * Times a whole batch of searches per invocation over the pairs of the seeded blocks25 scenario,
 * adding up the path lengths so that the results are used. Setup shares one grid among the three
 * searches and checks their answers through ExpansionReport before timing.
 */
using BenchmarkDotNet.Attributes;
using Shell.Dungeon;

namespace Bench.Dungeon;

/// <summary>100 far pairs on a 1000 × 1000 grid with 25 % seeded blocks; times are per search.</summary>
[MemoryDiagnoser]
public class DungeonAStarFarPairsBenchmarks
{
    /// <summary>
    /// Must equal the number of pairs that GridScenario draws for blocks25: BenchmarkDotNet divides
    /// the invocation's time by it, so another count would skew the per-search times.
    /// </summary>
    private const int Pairs = 100;
    private GridScenario _scenario = null!;
    private AStarGrid _grid = null!;
    private QuikGraphGrid _quik = null!;
    private TextbookAStar _floor = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scenario = GridScenario.Create("blocks25");
        _grid = _scenario.BuildShellGrid();
        _quik = new QuikGraphGrid(_scenario);
        _floor = new TextbookAStar(_scenario);
        ExpansionReport.Print(_scenario, _grid, _quik, _floor);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Pairs)]
    public int Floor()
    {
        int sum = 0;
        foreach (var (s, t) in _scenario.Pairs) sum += _floor.Find(s, t);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int Shell()
    {
        int sum = 0;
        var nodes = _grid.GetNodes();
        foreach (var (s, t) in _scenario.Pairs) sum += AStar.FindPath(nodes[s], nodes[t], _grid)?.Count ?? -1;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int QuikGraph()
    {
        int sum = 0;
        foreach (var (s, t) in _scenario.Pairs) sum += _quik.Find(s, t);
        return sum;
    }
}
