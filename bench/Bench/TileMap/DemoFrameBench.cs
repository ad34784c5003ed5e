using Bench.Rendering;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Shell.Dungeon;
using Shell.Dungeon.TileMap;

namespace Bench.TileMap;

/// <summary>
/// One headless frame of a demo-like scene (a 51 x 51 generated level on a single-quad map, a moving marker,
/// a few tile writes a frame, all drawn by the renderer into a backend that discards the draws), beside the same frame with
/// the map hidden.
/// </summary>
[MemoryDiagnoser]
public class DemoFrameBench
{
    private const int LevelSize = 51;
    private const int TilePixels = 16;

    private TestRuntime _rt = null!;
    private TileMapBehaviour _map = null!;
    private SceneObject _marker = null!;
    private Sprite[] _sprites = null!;
    private int _frame;

    [GlobalSetup(Target = nameof(FrameWithMap))]
    public void SetUpShown() => SetUp(shown: true);

    [GlobalSetup(Target = nameof(FrameWithMapHidden))]
    public void SetUpHidden() => SetUp(shown: false);

    private void SetUp(bool shown)
    {
        _rt = TestRuntime.Start();
        RenderPipeline.Backend = new DiscardingRenderBackend(1280, 720);
        RenderPipeline.AttachToFrameLoop();

        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = LevelSize / 2f;
        camera.Transform.Position = new Vector3(LevelSize / 2f, LevelSize / 2f, -10f);

        _sprites = BenchSheet.Make(TilePixels);
        _map = new SceneObject("map").AddComponent<TileMapBehaviour>();
        _map.MeshSettings = new TileMeshSettings(LevelSize, LevelSize, TilePixels);
        var level = new DungeonGenerator().Generate(LevelSize, LevelSize);
        for (int y = 0; y < LevelSize; y++)
            for (int x = 0; x < LevelSize; x++)
                _map.SetTile(x, y, _sprites[level.GetItem(x, y) == TileType.Wall ? 0 : 1]);

        var marker = new SceneObject("marker").AddComponent<SpriteRenderer>();
        marker.Sprite = _sprites[3];
        _marker = marker.SceneObject;
        _map.SceneObject.SetActive(shown);
        _rt.Step();
    }

    [GlobalCleanup]
    public void TearDown()
    {
        RenderPipeline.DetachFromFrameLoop();
        _rt.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithMapHidden() => Frame();

    [Benchmark]
    public void FrameWithMap() => Frame();

    // What the demo does each frame: the marker steps along, the cells it leaves and enters are redrawn.
    private void Frame()
    {
        int cell = _frame++ % (LevelSize * LevelSize);
        int x = cell % LevelSize, y = cell / LevelSize;
        _marker.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0f);
        _map.SetTile(x, y, _sprites[2]);
        _map.SetTile((x + LevelSize - 1) % LevelSize, y, _sprites[1]);
        _rt.Step();
    }
}
