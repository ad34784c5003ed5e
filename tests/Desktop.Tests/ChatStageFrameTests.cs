using TestSupport;
using DevHost.GameServer;
using Engine;
using Engine.UI;
using Shell.LuaHost;

namespace Desktop.Tests;

/// <summary>The demo's chat stage, run headless in this process through the whole start-up road and the menu.</summary>
public sealed class ChatStageFrameTests : IClassFixture<PackedContent>, IDisposable
{
    private const int Frames = 120;

    private readonly IRenderBackend _previousBackend = RenderPipeline.Backend;
    private readonly GameServer _server = GameServer.Start(0);
    private readonly DemoRoad _road;
    private readonly TestRuntime _rt;

    public ChatStageFrameTests(PackedContent content)
    {
        _road = new DemoRoad(content, _server.Port);
        string data = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        _rt = TestRuntime.Start(new RuntimeOptions
        {
            Clock = new ManualClock(), PersistentDataPath = data, StreamingAssetsPath = content.Output, ScreenWidth = 1280, ScreenHeight = 720,
        });
        RenderPipeline.Backend = new NullRenderBackend(1280, 720);
        RenderPipeline.AttachToFrameLoop();
    }

    public void Dispose()
    {
        RenderPipeline.DetachFromFrameLoop();
        _rt.Dispose();
        RenderPipeline.Backend = _previousBackend;
        _road.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_steady_frame_of_the_chat_stage_rebuilds_nothing_and_draws_without_allocating()
    {
        _road.Start(_server.Port);
        // The road, the scripts and the first run's prologue (decoded in real time) come before the menu.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!MenuShown() && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            _rt.Step();
            Thread.Sleep(1);
        }
        Assert.True(MenuShown(), "the demo menu did not come up");
        Assert.Equal(true, PyxLuaManager.Instance!.DoString("return require('demo.menu').open('chat')"));
        // The list settles and the header types its first line; then frames that take no time change nothing.
        _rt.Steps(240);
        Assert.NotNull(SceneObject.Find("/DemoScreen(Clone)")?.Transform.Find("ChatPanel(Clone)"));
        _rt.Steps(3, 0f);

        // From the end of the late updates (the Lua behaviours' forwarding included) to the end of the GUI pass:
        // destroys, every camera with the canvases' geometry, and the labels.
        long drawing = 0, from = 0;
        using var start = Runtime.AddPhaseHook(FramePhase.LateUpdate, () => from = GC.GetAllocatedBytesForCurrentThread());
        using var end = Runtime.AddPhaseHook(FramePhase.Gui, () => drawing += GC.GetAllocatedBytesForCurrentThread() - from);
        long rebuilds = Graphic.MeshRebuildCount;
        long fewest = long.MaxValue;
        for (int window = 0; window < SteadyAllocation.Windows && fewest != 0; window++)
        {
            drawing = 0;
            _rt.Steps(Frames, 0f);
            fewest = Math.Min(fewest, drawing);
        }

        Assert.Equal(rebuilds, Graphic.MeshRebuildCount);
        Assert.Equal(0, fewest);
    }

    private static bool MenuShown() =>
        PyxLuaManager.luaIsReady && PyxLuaManager.Instance!.DoString("return require('demo.menu').bar ~= nil") is true;
}
