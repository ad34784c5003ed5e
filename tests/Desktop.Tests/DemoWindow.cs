using TestSupport;
using DevHost.GameServer;
using Engine;
using Shell.LuaHost;

namespace Desktop.Tests;

/// <summary>
/// The whole demo in this process, drawn in a real window of the given size: the start-up road from a fresh data
/// folder (a first run, prologue included) against a local asset host and game server, stepped in real time.
/// </summary>
internal sealed class DemoWindow : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly GameServer _server = GameServer.Start(0);
    private readonly DemoRoad _road;
    private readonly TestRuntime _runtime;
    private readonly RaylibRenderBackend _backend;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private TimeSpan _last;

    public DemoWindow(PackedContent content, int width, int height, int safeAreaInset = 0)
    {
        _road = new DemoRoad(content, _server.Port);
        string data = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        _runtime = TestRuntime.Start(new RuntimeOptions
        {
            Clock = new ManualClock(), PersistentDataPath = data, StreamingAssetsPath = content.Output, ScreenWidth = width, ScreenHeight = height,
        });
        Screen.SafeAreaInset = safeAreaInset;
        _backend = new RaylibRenderBackend(width, height, "Shell demo window test", targetFps: 0);
        RenderPipeline.Backend = _backend;
        RenderPipeline.AttachToFrameLoop();
        _road.Start(_server.Port);
    }

    /// <summary>Steps frames, each advancing the clock by the wall-clock time since the last, until done or 30 s passed.</summary>
    public bool StepUntil(Func<bool> done)
    {
        var end = _clock.Elapsed + Limit;
        while (!done() && _clock.Elapsed < end) Step();
        return done();
    }

    /// <summary>One frame of the wall-clock time since the last one (at least a millisecond).</summary>
    public void Step()
    {
        Thread.Sleep(1);
        var now = _clock.Elapsed;
        _runtime.Step((float)(now - _last).TotalSeconds);
        _last = now;
    }

    /// <summary>True once the demo menu is up.</summary>
    public static bool MenuShown() =>
        PyxLuaManager.luaIsReady && PyxLuaManager.Instance?.DoString("return require('demo.menu').bar ~= nil") is true;

    /// <summary>Opens a stage through the demo menu's Lua function, as its button does.</summary>
    public void Open(string stage)
    {
        Assert.True(StepUntil(MenuShown), "the demo menu did not come up");
        var open = PyxLuaManager.Instance!.DoString("return require('demo.menu').open") as LuaBinding.LuaFunction;
        Assert.True(open?.CallFirst(stage) is true, $"the menu did not open the stage {stage}");
    }

    /// <summary>The next frame's picture (pixels from the bottom-left).</summary>
    public Func<int, int, Color32> Shot() => WindowShot.Next(_runtime, _backend);

    public void Dispose()
    {
        RenderPipeline.DetachFromFrameLoop();
        Screen.SafeAreaInset = 0;
        _runtime.Dispose();
        _backend.Dispose();
        _road.Dispose();
        _server.Dispose();
    }
}
