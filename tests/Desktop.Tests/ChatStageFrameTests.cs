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

    // A boxed Vector3 on a 64-bit runtime: object header and method table, then three floats padded to 8 bytes.
    private const long BoxedVector3 = 32;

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
    public void A_steady_frame_of_the_chat_stage_rebuilds_nothing_and_allocates_only_what_its_scripts_make()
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
        var messages = SceneObject.Find("/DemoScreen(Clone)")?.Transform.Find("ChatPanel(Clone)/Scroll") as RectTransform;
        Assert.NotNull(messages);
        // The pointer rests over the messages, so every frame's hover raycast goes through their graphics.
        var camera = messages.SceneObject.GetComponentInParent<Canvas>()!.EventCamera;
        _input.MousePosition = RectTransformUtility.WorldToScreenPoint(camera, messages.TransformPoint(new Vector3(messages.Rect.Center, 0)));
        _rt.Steps(3, 0f);
        Assert.True(EventSystem.Current?.IsPointerOverGameObject(), "the pointer is over no message");

        var spinner = SceneObject.Find("/Spinner");
        Assert.NotNull(spinner);
        long rebuilds = Graphic.MeshRebuildCount;

        // The whole frame, as shipped: input and the hover raycast, the Lua behaviours' updates and their forwarding,
        // destroys, every camera with the canvases' geometry, and the labels. All that is left is the demo spinner's
        // own script, which makes one host Vector3 a frame for its rotation: a value crosses into Lua in a box of its own.
        long asShipped = SteadyAllocation.Measure(() => _rt.Steps(Frames, 0f), Frames * BoxedVector3);
        // Without that script, nothing at all.
        spinner!.SetActive(false);
        _rt.Steps(3, 0f);
        long withoutSpinner = SteadyAllocation.Measure(() => _rt.Steps(Frames, 0f));

        Assert.Equal(rebuilds, Graphic.MeshRebuildCount);
        Assert.Equal(Frames * BoxedVector3, asShipped);
        Assert.Equal(0, withoutSpinner);
    }

    private static bool MenuShown() =>
        PyxLuaManager.luaIsReady && PyxLuaManager.Instance!.DoString("return require('demo.menu').bar ~= nil") is true;
}
