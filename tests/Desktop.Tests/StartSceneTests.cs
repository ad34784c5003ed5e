using System.Numerics;
using DevHost.GameServer;
using Engine;
using Shell.Core;
using Shell.Dungeon.TileMap;
using Shell.LuaHost;

namespace Desktop.Tests;

/// <summary>The start-up road run headless in this process: remote config, patches, manifest, Lua host, demo scripts, game server.</summary>
public sealed class StartSceneTests : IClassFixture<DemoContent>, IDisposable
{
    private const int LevelSize = 51;

    private readonly DemoContent _content;
    private readonly NullRenderBackend _backend = new(1280, 720);
    private readonly IRenderBackend _previousBackend = RenderPipeline.Backend;
    private readonly ScriptedInputSource _input = new();
    private readonly GameServer _server = GameServer.Start(0);
    private readonly DemoRoad _road;
    private readonly TestRuntime _rt;

    public StartSceneTests(DemoContent content)
    {
        _content = content;
        _road = new DemoRoad(content, _server.Port);
        string data = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        _rt = TestRuntime.Start(new RuntimeOptions
        {
            Clock = new ManualClock(),
            PersistentDataPath = data,
            StreamingAssetsPath = content.Output,
            ScreenWidth = 1280,
            ScreenHeight = 720,
        });
        RenderPipeline.Backend = _backend;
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

    private bool StepUntil(Func<bool> done, int frames)
    {
        for (int i = 0; i < frames && !done(); i++) _rt.Step(1f / 60f);
        return done();
    }

    // For waits on the script worker, the loopback server and the walker: each frame advances the clock by the
    // wall-clock time since the previous one, bounded by wall-clock time. Frames far faster than real time
    // would count down the client's connect limit before a loaded machine connects, and would take steps
    // faster than their echoes return, so that a burst of echoes pushes the one waited for off the 20-line log.
    private bool StepInRealTimeUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!done() && watch.Elapsed < RealTimeLimit)
        {
            Thread.Sleep(1);
            var now = watch.Elapsed;
            _rt.Step((float)(now - last).TotalSeconds);
            last = now;
        }
        return done();
    }

    private static readonly TimeSpan RealTimeLimit = TimeSpan.FromSeconds(20);

    private TileMapBehaviour? LevelMap() => SceneObject.Find("/Level")?.GetComponent<TileMapBehaviour>();

    [Fact]
    public void The_scripts_draw_the_level_walk_to_a_click_and_show_the_servers_echoes()
    {
        _road.Start(_server.Port);

        var progress = new List<string>();
        Assert.True(StepInRealTimeUntil(() =>
        {
            if (SceneObject.Find("/Bootstrap/bootstrap/bottom/bar/Text")?.GetComponent<Engine.UI.Text>() is { } tip
                && tip.text.StartsWith("请稍候，正在加载本地资源(不消耗流量)...", StringComparison.Ordinal))
                progress.Add(tip.text);
            return PyxLuaManager.luaIsReady && LevelMap() is not null;
        }), "the demo scripts did not start");
        // The start-up bar climbs through the binding's reports before the scripts take over.
        Assert.True(progress.Distinct().Count() >= 3, string.Join(" | ", progress.Distinct()));
        Assert.Equal(("127.0.0.1", _server.Port), (GameUtil.loginServer, GameUtil.loginServerPort));

        TileMapBehaviour map = LevelMap()!;
        Assert.Equal((LevelSize, LevelSize, LevelSize * LevelSize), (map.MeshSettings!.TilesX, map.MeshSettings.TilesY, map.TileCount));
        Assert.True(StepInRealTimeUntil(PyxGameClientConnected), "the demo did not connect to the game server");

        // Click the floor cell farthest (in scan order) from the bottom-left: the level's floor is one region.
        var texture = map.GetComponentInChildren<TileMeshSingleQuadBehaviour>()!.Texture!;
        Color32 floor = DemoTiles.Floor;
        (int x, int y) target = Cells().Last(c => (Color32)texture.GetPixel(c.x * 16 + 1, c.y * 16 + 1) == floor
                                                     && (Color32)texture.GetPixel(c.x * 16 + 8, c.y * 16 + 8) == floor);
        var camera = Camera.Main!;
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(target.x + 0.5f, target.y + 0.5f, 0f));
        _input.MousePosition = new Vector2(screen.X, screen.Y);
        _input.PressMouseButton(0);
        _rt.Step();
        _input.ReleaseMouseButton(0);

        Assert.True(StepInRealTimeUntil(() => _backend.Labels.Any(l => l.Text.Contains("echo 101: step 3 at", StringComparison.Ordinal))),
            "no echo of the third step showed; labels: " + string.Join(" | ", _backend.Labels.Select(l => l.Text)));
        Assert.True(_server.Received.Count >= 3);
        Assert.All(_server.Received, m => Assert.Equal(101, m.MessageId));
    }

    [Fact]
    public void The_panels_new_level_button_replaces_the_level_through_its_Lua_listener()
    {
        _road.Start(_server.Port);
        Assert.True(StepInRealTimeUntil(() => PyxLuaManager.luaIsReady && LevelMap() is not null), "the demo scripts did not start");
        var first = LevelMap()!.SceneObject;

        var button = (Engine.UI.RectTransform)SceneObject.Find("/DemoScreen(Clone)/Panel/NewLevel")!.Transform;
        var uiCamera = SceneObject.Find("/DemoScreen(Clone)")!.GetComponent<Engine.UI.Canvas>()!.WorldCamera;
        Vector2 centre = Engine.UI.RectTransformUtility.WorldToScreenPoint(uiCamera, button.TransformPoint(new Vector3(button.Rect.Center, 0)));
        _input.MousePosition = centre;
        _rt.Step();
        _input.PressMouseButton(0);
        _rt.Step();
        Assert.NotEqual(Vector3.One, button.LocalScale); // the shared click effect sinks the pressed button
        _input.ReleaseMouseButton(0);
        Assert.True(StepUntil(() => LevelMap() is { } map && !ReferenceEquals(map.SceneObject, first), 10), "no new level after the click");
        Assert.True(first == null, "the old level is destroyed");
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Fact]
    public void A_Lua_behaviour_in_the_demo_screen_template_binds_once_the_host_is_ready_and_gets_its_updates()
    {
        _road.Start(_server.Port);
        // The level comes after the prologue video, which decodes in real time.
        Assert.True(StepInRealTimeUntil(() => PyxLuaManager.luaIsReady && LevelMap() is not null), "the demo scripts did not start");
        var emblem = SceneObject.Find("/DemoScreen(Clone)/Panel/Emblem")!;
        Assert.Equal("game.demo.Spinner", emblem.GetComponent<LuaBehaviour>()!.LuaClassName);
        float before = emblem.Transform.LocalEulerAngles.Z;
        for (int i = 0; i < 10; i++) _rt.Step(1f / 60f);
        Assert.NotEqual(before, emblem.Transform.LocalEulerAngles.Z);
    }

    private static bool PyxGameClientConnected() => Shell.Net.PyxGameClient.Instance?.isConnected == true;

    private static IEnumerable<(int x, int y)> Cells()
    {
        for (int y = 0; y < LevelSize; y++)
            for (int x = 0; x < LevelSize; x++)
                yield return (x, y);
    }
}
