using TestSupport;
using System.Numerics;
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
    private readonly ScriptedInputSource _input = new();

    public ChatStageFrameTests(PackedContent content)
    {
        _road = new DemoRoad(content, _server.Port);
        _rt = WindowShot.StartRuntime(content);
        RenderPipeline.Backend = new NullRenderBackend(1280, 720);
        RenderPipeline.AttachToFrameLoop();
        Input.Source = _input;
        Input.AttachToFrameLoop();
    }

    public void Dispose()
    {
        Input.DetachFromFrameLoop();
        Input.Source = null;
        RenderPipeline.DetachFromFrameLoop();
        _rt.Dispose();
        RenderPipeline.Backend = _previousBackend;
        _road.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_steady_frame_of_the_chat_stage_rebuilds_nothing_and_allocates_nothing()
    {
        _road.Start(_server.Port);
        // The road, the scripts and the first run's prologue (decoded in real time) come before the menu.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!DemoWindow.MenuShown() && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            _rt.Step();
            Thread.Sleep(1);
        }
        Assert.True(DemoWindow.MenuShown(), "the demo menu did not come up");
        Assert.Equal(true, PyxLuaManager.Instance!.DoString("return require('demo.menu').open('chat')"));
        // The list settles and the header types its first line; then frames that take no time change nothing.
        _rt.Steps(240);
        var messages = SceneObject.Find("/DemoScreen(Clone)")?.Transform.Find("ChatPanel(Clone)/Scroll") as RectTransform;
        Assert.NotNull(messages);
        // The pointer rests over the messages, so every frame's hover raycast goes through their graphics.
        var camera = messages.SceneObject.GetComponentInParent<Canvas>()!.EventCamera;
        _input.MousePosition = RectTransformUtility.WorldToScreenPoint(camera, messages.TransformPoint(new Vector3(messages.Rect.Center, 0)));
        // The demo spinner's script sets its rotation every frame, also on frames that take no time: turned away
        // here, it is back at its angle after them.
        var spinner = SceneObject.Find("/Spinner");
        Assert.NotNull(spinner);
        spinner.GetComponent<LuaBehaviour>()!.GetLuaTable()!["angle"] = 45.0;
        spinner.Transform.LocalEulerAngles = Vector3.Zero;
        _rt.Steps(3, 0f);
        Assert.True(EventSystem.Current?.IsPointerOverGameObject(), "the pointer is over no message");
        Assert.Equal(45f, spinner.Transform.LocalEulerAngles.Z, 3);
        long rebuilds = Graphic.MeshRebuildCount;

        // The whole frame, as shipped: input and the hover raycast, the Lua behaviours' updates (the spinner's among
        // them) and their forwarding, destroys, every camera with the canvases' geometry, and the labels.
        long allocated = SteadyAllocation.Measure(() => _rt.Steps(Frames, 0f));

        Assert.Equal(rebuilds, Graphic.MeshRebuildCount);
        Assert.Equal(0, allocated);
        // And a frame that takes time turns it at its 90 degrees a second.
        _rt.Steps(1, 0.1f);
        Assert.Equal(54f, spinner.Transform.LocalEulerAngles.Z, 3);
    }
}
