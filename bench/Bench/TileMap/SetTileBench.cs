using BenchmarkDotNet.Attributes;
using Engine;
using Shell.Dungeon.TileMap;

namespace Bench.TileMap;

/// <summary>
/// SetTile throughput: every tile of a map written once and the frame that uploads them, single quad beside
/// quad grid. Reported per tile.
/// </summary>
[MemoryDiagnoser]
public class SetTileBench
{
    private const int TilePixels = 16;

    private TestRuntime _rt = null!;
    private TileMapBehaviour _map = null!;
    private Sprite[] _sprites = null!;

    [Params(64, 128)]
    public int Size { get; set; }

    [Params(MeshMode.SingleQuad, MeshMode.QuadGrid)]
    public MeshMode Mode { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _rt = TestRuntime.Start();
        _sprites = BenchSheet.Make(TilePixels);
        _map = new SceneObject("map").AddComponent<TileMapBehaviour>();
        _map.MeshSettings = new TileMeshSettings(Size, Size, TilePixels, 1f, Mode);
    }

    [GlobalCleanup]
    public void TearDown() => _rt.Dispose();

    /// <summary>Writes every tile (a per-tile cost) and runs the frame whose late step uploads them once.</summary>
    [Benchmark(OperationsPerInvoke = 128 * 128)]
    public void FillMapAndFrame()
    {
        int size = Size;
        // Repeat small maps so every case does the same number of writes.
        for (int pass = 0; pass < 128 * 128 / (size * size); pass++)
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    _map.SetTile(x, y, _sprites[(x + y + pass) & 3]);
        _rt.Step();
    }
}
