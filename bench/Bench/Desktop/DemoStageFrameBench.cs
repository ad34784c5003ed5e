using Bench.Rendering;
using BenchmarkDotNet.Attributes;
using Engine;
using Packer;
using Bench.LuaHost;
using Shell.LuaHost;

namespace Bench.Desktop;

/// <summary>
/// Frame cost of each stage of the demo menu, headless (every camera and UI pass run, into a backend that discards the draws), beside
/// a frame of an empty scene. The whole demo content is packed once; each stage is opened through the menu's
/// own Lua function and left to settle before frames are timed.
/// </summary>
[MemoryDiagnoser]
public class DemoStageFrameBench
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "demo-stage-bench-" + Guid.NewGuid().ToString("N"));
    private TestRuntime? _runtime;
    private DevHost.AssetHost.AssetHost? _host;

    [Params("empty", "dungeon", "layers", "effects", "map", "chat")]
    public string Stage { get; set; } = "empty";

    [GlobalSetup]
    public void Setup()
    {
        string shipped = Path.Combine(_folder, "shipped");
        ContentBuilder.Build(new PackOptions
        {
            ContentFolder = Path.Combine(BenchRepository.Root(), "content"),
            OutputFolder = shipped,
            DevKeyFolder = Path.Combine(_folder, "keys"),
            Report = _ => { },
        });
        Log.EchoToConsole = false;
        _runtime = TestRuntime.Start(new RuntimeOptions
        {
            Clock = new ManualClock(), PersistentDataPath = Path.Combine(_folder, "data"), StreamingAssetsPath = shipped, ScreenWidth = 1280, ScreenHeight = 720,
        });
        Directory.CreateDirectory(_runtime.PersistentDataPath);
        RenderPipeline.Backend = new DiscardingRenderBackend(1280, 720);
        RenderPipeline.AttachToFrameLoop();
        if (Stage == "empty")
        {
            SceneManager.RegisterBuiltInScene("bench-empty", static _ => { });
            SceneManager.LoadScene("bench-empty");
            _runtime.Steps(10);
            return;
        }
        // The whole start-up road against the asset host on the packed host tree, patches and all.
        _host = DevHost.AssetHost.AssetHost.StartAsync(Path.Combine(shipped, "host")).GetAwaiter().GetResult();
        Shell.Core.GameConfig.m_localConfig = null;
        Shell.Core.GameConfig.localConfig!.assetDomain = _host.Url("");
        global::Desktop.StartScene.Register(new global::Desktop.DesktopSettings());
        SceneManager.LoadScene(global::Desktop.StartScene.Name);
        // Until the menu is up: the road, the scripts and the prologue (decoded in real time) have run.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!MenuShown() && DateTime.UtcNow < until)
        {
            _runtime.Step();
            Thread.Sleep(1);
        }
        if (!MenuShown()) throw new InvalidOperationException("The demo menu did not come up.");
        if (PyxLuaManager.Instance!.DoString($"return require('demo.menu').open('{Stage}')") is not true)
            throw new InvalidOperationException($"The menu has no stage \"{Stage}\".");
        // Springs, fades and the toast run their course: the timed frames are the stage's steady frames.
        _runtime.Steps(240);
    }

    private static bool MenuShown() =>
        PyxLuaManager.luaIsReady && PyxLuaManager.Instance!.DoString("return require('demo.menu').bar ~= nil") is true;

    [Benchmark]
    public void Frame() => _runtime!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        RenderPipeline.DetachFromFrameLoop();
        _runtime?.Dispose();
        _host?.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
