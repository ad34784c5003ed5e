using BenchmarkDotNet.Attributes;
using Shell.Dungeon;
using Shell.Dungeon.Map;
using Shell.Tests.Dungeon.Map;

namespace Bench.Map;

/// <summary>
/// The area chain search on a ring of areas each joined to the next two, towards an area no chain reaches: the
/// shell's walk (each area once) beside the plain walk over every simple path, which doubles with every few areas.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class MapAreaChainBenchmarks
{
    private TiledPolygons _shell = null!;
    private LiteralAreas _literal = null!;

    [Params(16, 24, 40)]
    public int Areas { get; set; }

    [GlobalSetup]
    public void Setup() => (_shell, _literal) = AreaMaps.Ring(Areas);

    /// <summary>The plain walk; past 24 areas it would run for minutes, so it answers -1 there.</summary>
    [Benchmark(Baseline = true)]
    public int Literal() => Areas > 24 ? -1 : _literal.ConnectionPath(0, 0, Areas, 0)!.Count;

    [Benchmark]
    public int Shell() => _shell.ConnectionPath(0, 0, Areas, 0)!.Count;
}
