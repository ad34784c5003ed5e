/*
 * Times one search per operation between the scenario's first pair of cells, with three searches
 * answering the same question. Setup builds the grid once in the form each search needs, then runs
 * ExpansionReport, which throws when the answers disagree, so no timing starts on mismatched
 * searches.
 */
using BenchmarkDotNet.Attributes;
using Shell.Dungeon;

namespace Bench.Dungeon;

/// <summary>One search per operation on 1000 × 1000 grids: the shell's A*, QuikGraph's A* and the textbook floor.</summary>
[MemoryDiagnoser]
public class DungeonAStarBenchmarks
{
    private GridScenario _scenario = null!;
    private AStarGrid _grid = null!;
    private QuikGraphGrid _quik = null!;
    private TextbookAStar _floor = null!;
    private Node _start = null!, _target = null!;

    [Params("open", "walledIn", "walledInFar", "maze", "seaBoat")]
    public string Scenario { get; set; } = "open";

    [GlobalSetup]
    public void Setup()
    {
        _scenario = GridScenario.Create(Scenario);
        _grid = _scenario.BuildShellGrid();
        _quik = new QuikGraphGrid(_scenario);
        _floor = new TextbookAStar(_scenario);
        var (s, t) = _scenario.Pairs[0];
        _start = _grid.GetNodes()[s];
        _target = _grid.GetNodes()[t];
        ExpansionReport.Print(_scenario, _grid, _quik, _floor);
    }

    [Benchmark(Baseline = true)]
    public int Floor() => _floor.Find(_scenario.Pairs[0].Start, _scenario.Pairs[0].Target);

    /// <summary>
    /// A null path counts as -1, the number the other two searches give when the target can't be
    /// reached, as in walledIn.
    /// </summary>
    [Benchmark]
    public int Shell() => AStar.FindPath(_start, _target, _grid)?.Count ?? -1;

    [Benchmark]
    public int QuikGraph() => _quik.Find(_scenario.Pairs[0].Start, _scenario.Pairs[0].Target);
}
