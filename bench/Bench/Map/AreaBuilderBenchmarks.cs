using BenchmarkDotNet.Attributes;
using Packer;
using Shell.Dungeon;
using Shell.Tests.Dungeon.Map;

namespace Bench.Map;

/// <summary>
/// Building the areas of an island map cell by cell: the shell's builder (cell index, merges that touch only the
/// merged area's neighbours) beside the plain form (every lookup and merge scans every area).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class MapAreaBuilderBenchmarks
{
    private MetaType[] _kinds = null!;

    [Params(128, 512)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _kinds = AreaMaps.Islands(Size, 7);
        var areas = MapAreaBuilder.BuildAreas(Size, Size, _kinds);
        Console.WriteLine($"// {Size} x {Size}: {areas.Areas.Count()} areas");
    }

    [Benchmark(Baseline = true)]
    public int Literal() => LiteralAreas.Build(Size, Size, _kinds, Guid.NewGuid).Areas.Count;

    [Benchmark]
    public int Shell() => MapAreaBuilder.BuildAreas(Size, Size, _kinds).Areas.Count();
}
