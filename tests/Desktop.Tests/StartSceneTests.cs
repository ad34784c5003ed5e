/*
 * Runs the start-up sequence, the dungeon demo and its menu stages against a loopback game server,
 * with a null render backend recording labels and a scripted input source standing in for the
 * mouse. xUnit builds a new instance for each test, so the constructor installs the process-wide
 * backend and input and Dispose takes them out again. A test starts the road, usually through
 * StartDemo, then drives the pointer with Press or Click and steps the runtime until a condition
 * holds. Waits that depend on a worker, the network or the video use StepInRealTimeUntil, while
 * waits that depend only on frames use StepUntil with a small frame budget.
 */
using TestSupport;
using System.Numerics;
using DevHost.GameServer;
using Engine;
using Engine.UI;
using Shell.Presentation.UI;
using Shell.Presentation.Video;
using Shell.Core;
using Shell.Dungeon.TileMap;
using Shell.LuaHost;

namespace Desktop.Tests;

/// <summary>The start-up road run headless in this process: remote config, patches, manifest, Lua host, demo scripts, game server.</summary>
public sealed class StartSceneTests : IClassFixture<PackedContent>, IDisposable
{
    /// <summary>
    /// Cells along each side of the level. It is both the expected map size and the bound of the
    /// scan in Cells, so the two stay in step.
    /// </summary>
    private const int LevelSize = 51;

    private readonly PackedContent _content;
    private readonly NullRenderBackend _backend = new(1280, 720);
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the backend that was in
    /// place before the test's own replaces it; Dispose puts it back.
    /// </summary>
    private readonly IRenderBackend _previousBackend = RenderPipeline.Backend;
    private readonly ScriptedInputSource _input = new();
    /// <summary>
    /// Started with port 0, so the port actually in use is read back from Port wherever the road
    /// needs it.
    /// </summary>
    private readonly GameServer _server = GameServer.Start(0);
    private readonly DemoRoad _road;
    /// <summary>
    /// Not readonly: the two-run test disposes this runtime and puts a second one here, which the
    /// step helpers and Dispose then use.
    /// </summary>
    private TestRuntime _rt;

    /// <summary>
    /// The road needs the server's port, which is known here because the server field is
    /// initialized before this body runs. The runtime starts before the backend and the input
    /// source are attached to its frame loop; the two-run test follows the same order for the
    /// backend.
    /// </summary>
    public StartSceneTests(PackedContent content)
    {
        _content = content;
        _road = new DemoRoad(content, _server.Port);
        _rt = WindowShot.StartRuntime(content);
        RenderPipeline.Backend = _backend;
        RenderPipeline.AttachToFrameLoop();
        Input.Source = _input;
        Input.AttachToFrameLoop();
    }

    /// <summary>
    /// Input and rendering come off the frame loop while the runtime still exists, then the runtime
    /// goes, and only then is the earlier backend restored. The server goes last, after the road
    /// that was given its port.
    /// </summary>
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

    /// <summary>
    /// Checks the condition before each fixed 1/60 s step and once more at the end, so a condition
    /// met by the last step still counts; with zero frames it only checks. The condition runs
    /// repeatedly and must tolerate that.
    /// </summary>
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
            // Gives other threads a moment to run and keeps the measured step from being
            // practically zero.
            Thread.Sleep(1);
            var now = watch.Elapsed;
            _rt.Step((float)(now - last).TotalSeconds);
            last = now;
        }
        // Evaluated again after the loop, so a condition that comes true in the step that crosses
        // the time limit still passes.
        return done();
    }

    /// <summary>
    /// Bounds each wait separately, not a whole test: a test with three waits may take up to a
    /// minute before it fails.
    /// </summary>
    private static readonly TimeSpan RealTimeLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Null while no level exists, which tests use both to wait for the dungeon and to show that a
    /// stage has closed it.
    /// </summary>
    private TileMapBehaviour? LevelMap() => SceneObject.Find("/Level")?.GetComponent<TileMapBehaviour>();

    [Fact]
    public void The_scripts_draw_the_level_walk_to_a_click_and_show_the_servers_echoes()
    {
        _road.Start(_server.Port);

        // Filled as a side effect of the wait's condition, once per check, so the same text
        // appears many times; only the distinct texts are counted below.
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
        // The address the client will use came through the start-up road, so it must match the
        // server started for this test.
        Assert.Equal(("127.0.0.1", _server.Port), (GameUtil.loginServer, GameUtil.loginServerPort));

        TileMapBehaviour map = LevelMap()!;
        // One tile per cell: 51 x 51 gives a tile count of 2601.
        Assert.Equal((LevelSize, LevelSize, LevelSize * LevelSize), (map.MeshSettings!.TilesX, map.MeshSettings.TilesY, map.TileCount));
        // The click waits for the connection because the walk is judged by echoes that the server
        // sends back.
        Assert.True(StepInRealTimeUntil(PyxGameClientConnected), "the demo did not connect to the game server");

        // Click the floor cell farthest (in scan order) from the bottom-left: the level's floor is one region.
        var texture = map.GetComponentInChildren<TileMeshSingleQuadBehaviour>()!.Texture!;
        // Each cell covers 16 x 16 texture pixels. Cell (3, 2) is sampled at (49, 33), near its
        // corner, and at (56, 40), its centre; both must have the plain floor colour, so a cell
        // with something else drawn at its centre is not picked.
        Color32 floor = DemoTiles.Floor;
        (int x, int y) target = Cells().Last(c => (Color32)texture.GetPixel(c.x * 16 + 1, c.y * 16 + 1) == floor
                                                     && (Color32)texture.GetPixel(c.x * 16 + 8, c.y * 16 + 8) == floor);
        // A cell is one world unit wide, so adding 0.5 aims at its middle instead of the border it
        // shares with its neighbours.
        var camera = Camera.Main!;
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(target.x + 0.5f, target.y + 0.5f, 0f));
        _input.MousePosition = new Vector2(screen.X, screen.Y);
        _input.PressMouseButton(0);
        // The button stays down for one full frame; releasing it before a step would leave no
        // frame in which the press could be seen.
        _rt.Step();
        _input.ReleaseMouseButton(0);

        // The label carries the message id and the step number, so it proves a whole round trip:
        // the walker's third step went out and its echo came back to the screen.
        Assert.True(StepInRealTimeUntil(() => _backend.Labels.Any(l => l.Text.Contains("echo 101: step 3 at", StringComparison.Ordinal))),
            "no echo of the third step showed; labels: " + string.Join(" | ", _backend.Labels.Select(l => l.Text)));
        // At least three, not exactly three, because the walker may have gone further by the time
        // the third echo is drawn.
        Assert.True(_server.Received.Count >= 3);
        Assert.All(_server.Received, m => Assert.Equal(101, m.MessageId));
    }

    // The on-screen log's lines that tell the player what to do, or answer what they did, are in Chinese like the
    // rest of what the player reads.
    [Fact]
    public void The_on_screen_hints_for_the_player_are_in_Chinese()
    {
        StartDemo();
        Assert.Contains("点击地面上的格子，走到那里", PyxDebug.mLines);

        // A click on a wall: the marker cannot go there.
        var texture = LevelMap()!.GetComponentInChildren<TileMeshSingleQuadBehaviour>()!.Texture!;
        (int x, int y) wall = Cells().First(c => (Color32)texture.GetPixel(c.x * 16 + 8, c.y * 16 + 8) == DemoTiles.Wall);
        // The first wall in scan order is as good as another here; the expected line below is
        // built from the same coordinates.
        Vector3 screen = Camera.Main!.WorldToScreenPoint(new Vector3(wall.x + 0.5f, wall.y + 0.5f, 0f));
        _input.MousePosition = new Vector2(screen.X, screen.Y);
        _input.PressMouseButton(0);
        _rt.Step();
        _input.ReleaseMouseButton(0);
        _rt.Step();
        // The line names the refused cell, so this also checks that the screen point was turned
        // back into the cell that was clicked.
        Assert.Contains($"走不到那里：{wall.x},{wall.y}", PyxDebug.mLines);

        // The guide's hint is logged by a button inside the effects stage, so the stage has to be
        // opened first.
        Click(MenuItem("effects"));
        Click((RectTransform)UIManager.Instance.ContentRoot!.Find("EffectsStage(Clone)")!.Find("Guide")!);
        Assert.Contains("引导：请按亮着的按钮", PyxDebug.mLines);
    }

    [Fact]
    public void The_panels_new_level_button_replaces_the_level_through_its_Lua_listener()
    {
        StartDemo();
        // Kept so that the new level can be told from the old one, since both are found under the
        // same path.
        var first = LevelMap()!.SceneObject;

        var button = (RectTransform)SceneObject.Find("/DemoScreen(Clone)/Panel/NewLevel")!.Transform;
        // The demo screen's canvas has its own camera, so the button's screen position must be
        // worked out with that one and not with UIManager's, which Click uses.
        var uiCamera = SceneObject.Find("/DemoScreen(Clone)")!.GetComponent<Canvas>()!.WorldCamera;
        // Press leaves the button held down, which Click would not, so that the sunken scale can
        // be seen before the release.
        Press(button, uiCamera);
        Assert.NotEqual(Vector3.One, button.LocalScale); // the shared click effect sinks the pressed button
        _input.ReleaseMouseButton(0);
        Assert.True(StepUntil(() => LevelMap() is { } map && !ReferenceEquals(map.SceneObject, first), 10), "no new level after the click");
        // The variable still holds a reference, so this comparison tests whether the engine counts
        // the object as destroyed, unlike ReferenceEquals above, which tests identity.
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
        // Ten frames are about 0.17 s of updates; any change of angle shows that the script is
        // being run.
        for (int i = 0; i < 10; i++) _rt.Step(1f / 60f);
        Assert.NotEqual(before, emblem.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void The_menu_opens_the_screen_layers_stage_with_overlay_box_and_toast_and_goes_back_to_the_dungeon()
    {
        StartDemo();
        // Compares names and order together, so adding, renaming or moving a menu button means
        // changing this list.
        Assert.Equal(["dungeon", "layers", "effects", "map", "chat", "voice", "restart"], MenuItems().Select(i => i.SceneObject.Name));

        // Click runs only a few frames, so the overlay is looked for at once, before the wait
        // below gives the panel time to load.
        Click(MenuItem("layers"));
        // The stage's panel loads asynchronously behind the waiting overlay.
        Assert.Contains(Children(UIManager.Instance.WaitingRoot!), c => c.SceneObject.ActiveInHierarchy);
        Assert.True(StepUntil(() => UIManager.Instance.ContentRoot!.Find("LayersStage(Clone)") is not null, 60), "the layers panel did not load");
        AssertCentredAcrossTheScreen((RectTransform)UIManager.Instance.ContentRoot!.Find("LayersStage(Clone)")!);
        Assert.DoesNotContain(Children(UIManager.Instance.WaitingRoot!), c => c.SceneObject.ActiveInHierarchy);
        Assert.True(Dialog.isShow, "no message box over the panel");
        Assert.Null(LevelMap());
        // Reached through the screen's transform and kept, so the same object can be checked again
        // once the dungeon is back.
        var panel = SceneObject.Find("/DemoScreen(Clone)")!.Transform.Find("Panel")!.SceneObject;
        Assert.False(panel.ActiveSelf, "the dungeon's panel stays out of the stage");

        // Closing the box from code stands in for the player's button; the toast and the fading
        // dimmer that follow each get up to 60 frames, one second.
        Dialog.Hide();
        Assert.True(StepUntil(() => UIManager.Instance.AlertRoot!.GetComponentInChildren<Text>() is { text: "消息框已关闭" }, 60),
            "no toast after the message box closed");
        var modal = UIManager.Instance.DialogRoot!.Find("Modal")!.SceneObject;
        Assert.True(StepUntil(() => !modal.ActiveSelf, 60), "the dimmer stayed after the box closed");

        Click(MenuItem("dungeon"));
        Assert.True(StepUntil(() => LevelMap() is not null, 10), "the dungeon did not open again");
        Assert.Null(UIManager.Instance.ContentRoot!.Find("LayersStage(Clone)"));
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>
    /// Goes from the rect's local centre to world and then to screen space, so anchors and scaling
    /// are included. On the 1280-pixel-wide screen the centre must lie between 639 and 641.
    /// </summary>
    private static void AssertCentredAcrossTheScreen(RectTransform panel)
    {
        var centre = panel.TransformPoint(new System.Numerics.Vector3(panel.Rect.Center, 0));
        float x = RectTransformUtility.WorldToScreenPoint(UIManager.Instance.uiCamera, centre).X;
        Assert.InRange(x, Screen.Width / 2f - 1, Screen.Width / 2f + 1);
    }

    [Fact]
    public void The_effects_stage_grays_and_lights_buttons_shakes_its_panel_and_guides_to_one_button_under_a_mask()
    {
        StartDemo();
        Click(MenuItem("effects"));
        var panel = UIManager.Instance.ContentRoot!.Find("EffectsStage(Clone)") as RectTransform;
        Assert.NotNull(panel);
        AssertCentredAcrossTheScreen(panel);
        // Both helpers look the button up afresh on each call, so Look returns the material in use
        // at that moment and can be called before and after a click.
        RectTransform Button(string name) => (RectTransform)panel.Find(name)!;
        Material? Look(string name) => Button(name).SceneObject.GetComponent<Image>()!.Material;

        // The change of look is detected by the material reference: a different Material object
        // after the click means the button was relit or grayed.
        var plain = Look("Light");
        Click(Button("Light"));
        Assert.NotSame(plain, Look("Light"));

        Click(Button("Guide"));
        var mask = UIManager.Instance.GuideRoot!.Find("GuideMask")?.SceneObject.GetComponent<GuideHighlightMask>();
        Assert.NotNull(mask);
        Assert.Same(Button("Gray"), mask.targetRectTransform);
        // Only the highlighted button takes the press through the mask; it ends the guide and turns gray.
        var gray = Look("Gray");
        Click(Button("Gray"));
        Assert.True(mask == null, "the mask stays after the guided press");
        Assert.NotSame(gray, Look("Gray"));

        // Taken before the shake. The panel must leave this position within 10 frames and return
        // to exactly it within 120, so a shake that ended slightly off would fail.
        var rest = panel.LocalPosition;
        Click(Button("Shake"));
        Assert.True(StepUntil(() => panel.LocalPosition != rest, 10), "the panel did not shake");
        Assert.True(StepUntil(() => panel.LocalPosition == rest, 120), "the panel did not come back to rest");

        Click(MenuItem("dungeon"));
        Assert.True(panel == null, "the effects panel stays after the stage closed");
    }

    [Fact]
    public void The_whole_road_downloads_both_patches_runs_the_patched_scripts_and_a_second_run_downloads_nothing()
    {
        // A concurrent queue, so that messages logged from other threads can be added while the
        // test reads.
        var messages = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Keep(LogEntry entry) => messages.Enqueue(entry.Message);
        Log.MessageLogged += Keep;
        try
        {
            StartDemo();
            Assert.True(StepInRealTimeUntil(() => MenuItems().Any()), "no menu after the first run's road");
            Assert.Contains("download:" + _road.Host.BaseUrl + "android1006/res_2_8.zip", messages);
            Assert.Contains("download:" + _road.Host.BaseUrl + "android1006/data_3.zip", messages);
            Assert.Contains(messages, m => m.StartsWith("[bundles] lua source=persistent", StringComparison.Ordinal));

            // The second run: a new runtime on the same data folder, the applied versions already recorded.
            var options = _rt.Options;
            // Reusing the first runtime's options keeps the same data folder. The messages are
            // cleared only after that runtime is disposed, so the checks below see nothing of the
            // first run's downloads.
            RenderPipeline.DetachFromFrameLoop();
            _rt.Dispose();
            messages.Clear();
            _rt = TestRuntime.Start(options);
            RenderPipeline.Backend = _backend;
            RenderPipeline.AttachToFrameLoop();
            StartDemo();
            Assert.True(StepInRealTimeUntil(() => MenuItems().Any()), "no menu after the second run's road");
            Assert.DoesNotContain(messages, m => m.StartsWith("download:", StringComparison.Ordinal));
            Assert.Contains(messages, m => m.StartsWith("[bundles] lua source=persistent", StringComparison.Ordinal));
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            Log.MessageLogged -= Keep;
        }
    }

    [Fact]
    public void A_press_skips_the_first_runs_prologue_and_the_next_run_goes_straight_to_the_menu()
    {
        // Does not use StartDemo, which waits for the level and would therefore sit through the
        // prologue that has to be interrupted here.
        _road.Start(_server.Port);
        Assert.True(StepInRealTimeUntil(() => SceneObject.FindFirstComponent<VessinPrologueVideoHost>() is not null), "no prologue on the first run");
        _input.PressMouseButton(0);
        _rt.Step();
        _input.ReleaseMouseButton(0);
        // Ten frames are only about 0.17 s of frame time, so the menu's arrival is put down to the
        // press and not to the video running out.
        Assert.True(StepUntil(() => MenuItems().Any(), 10), "the press did not skip the prologue");
        Assert.Null(SceneObject.FindFirstComponent<VessinPrologueVideoHost>());

        // The restart runs the road again; the prologue was seen, so the menu follows the scripts at once.
        Click(MenuItem("restart"));
        // Waits for the start-up screen first: right after the click the old run's host and menu
        // could still satisfy the next condition.
        Assert.True(StepInRealTimeUntil(() => SceneObject.Find("/" + StartScene.BootstrapObjectName) is not null), "no restart");
        Assert.True(StepInRealTimeUntil(() => PyxLuaManager.luaIsReady && MenuItems().Any()), "the demo did not come back");
        Assert.Null(SceneObject.FindFirstComponent<VessinPrologueVideoHost>());
    }

    [Fact]
    public void The_map_stage_shows_the_island_with_both_labels_sails_the_boat_over_the_sea_and_logs_a_clicked_cell()
    {
        StartDemo();
        Click(MenuItem("map"));
        var map = SceneObject.FindFirstComponent<Shell.Dungeon.Map.TiledMap>();
        Assert.NotNull(map);
        Assert.Null(LevelMap());
        var labels = new[] { "Village", "Harbour" }.Select(n => map.Transform.Find(n)!.GetComponent<Shell.Dungeon.Map.TileBuildingLabel>()!).ToArray();
        Assert.True(StepUntil(() => labels.All(l => l.LabelObject is { } o && o.ActiveSelf), 120), "the buildings' labels did not show");
        // The labels' text contains line breaks, which are removed so that only the characters and
        // the order of the two buildings are compared.
        Assert.Equal(["渔村", "港口"], labels.Select(l => l.LabelObject!.GetComponentInChildren<Text>()!.text.Replace("\n", "")));

        var boat = map.Transform.Find("Boat")!;
        // A set, so a boat lingering in one cell counts once. The 120 steps of 1/30 s cover four
        // seconds, and more than three distinct cells prove that it moves.
        var cells = new HashSet<(int, int)>();
        for (int i = 0; i < 120; i++)
        {
            _rt.Step(1f / 30f);
            var p = map.GetPointByWorldPosition(boat.Position);
            cells.Add(((int)p.X, (int)p.Y));
        }
        Assert.True(cells.Count > 3, $"the boat visited {cells.Count} cells");
        Assert.All(cells, c => Assert.True(map.GetNodeSea(c.Item1, c.Item2), $"the boat left the sea at {c}"));

        var camera = Camera.Main!;
        var screen = camera.WorldToScreenPoint(map.GetWorldPositionByPoint(2, 10));
        _input.MousePosition = new Vector2(screen.X, screen.Y);
        // One frame with the pointer already in place before the button goes down, as Press does
        // for UI buttons.
        _rt.Step();
        _input.PressMouseButton(0);
        _rt.Step();
        _input.ReleaseMouseButton(0);
        Assert.True(StepUntil(() => _backend.Labels.Any(l => l.Text.StartsWith("map: cell 2,10", StringComparison.Ordinal)), 10),
            "no log line for the clicked cell: " + string.Join(" | ", _backend.Labels.Select(l => l.Text)));

        Click(MenuItem("dungeon"));
        Assert.True(map == null, "the map stays after the stage closed");
    }

    [Fact]
    public void The_menus_restart_releases_everything_and_the_start_scene_brings_the_demo_back_with_a_new_Lua_host()
    {
        StartDemo();
        // Level and host are both captured before the restart, to show afterwards that the level
        // was destroyed and the host is another instance.
        var level = LevelMap()!.SceneObject;
        var host = PyxLuaManager.Instance!;

        Click(MenuItem("restart"));
        // Back on the start-up screen, whose road runs again to the demo.
        Assert.True(StepInRealTimeUntil(() => level == null && SceneObject.Find("/" + StartScene.BootstrapObjectName) is not null),
            "the start-up screen did not come back after the restart");
        Assert.True(StepInRealTimeUntil(() => PyxLuaManager.luaIsReady && LevelMap() is not null && MenuItems().Any()),
            "the demo did not come back after the restart");
        Assert.Equal(StartScene.Name, SceneManager.ActiveScene.Name);
        Assert.NotSame(host, PyxLuaManager.Instance);
    }

    [Fact]
    public void The_menus_voice_button_on_a_machine_without_a_microphone_records_nothing_and_says_so()
    {
        // The microphone backend is static, so the earlier one is put back in the finally block
        // even when an assertion fails.
        var previous = Engine.Audio.Microphone.Backend;
        Engine.Audio.Microphone.Backend = new Engine.Audio.ScriptedCaptureBackend();
        try
        {
            StartDemo();
            Click(MenuItem("voice"));
            const string said = "没有找到麦克风，无法录音";
            Assert.True(StepUntil(() => UIManager.Instance.AlertRoot!.GetComponentInChildren<Text>() is { text: said }, 10), "no toast said so");
            // The on-screen log's lines: its Chinese ones are drawn from the font atlas, not as backend labels.
            Assert.Contains(said, PyxDebug.mLines);
        }
        finally
        {
            Engine.Audio.Microphone.Backend = previous;
        }
    }

    [Fact]
    public void A_buttons_tip_covers_neither_the_button_nor_the_panels_title_or_emblem()
    {
        StartDemo();
        var screen = SceneObject.Find("/DemoScreen(Clone)")!.Transform;
        var dungeon = (RectTransform)screen.Find("Panel")!;
        // The dungeon's panel is measured through the demo screen's own camera and the effects
        // panel through UIManager's; the wrong camera would give rectangles that cannot be
        // compared with the tip's.
        var screenCamera = screen.Find("UICamera")!.SceneObject.GetComponent<Camera>();
        AssertTipClear((RectTransform)dungeon.Find("NewLevel")!, screenCamera, (RectTransform)dungeon.Find("Title")!, (RectTransform)dungeon.Find("Emblem")!);

        Click(MenuItem("effects"));
        var effects = (RectTransform)UIManager.Instance.ContentRoot!.Find("EffectsStage(Clone)")!;
        foreach (string name in new[] { "Gray", "Light", "Shake", "Guide" })
            AssertTipClear((RectTransform)effects.Find(name)!, UIManager.Instance.uiCamera, (RectTransform)effects.Find("Title")!);
    }

    /// <summary>
    /// Points at the button's top-left corner, where a tip beside the pointer would reach over the button and what
    /// lies above it, until its tip has faded in and settled; then the tip may cover none of them.
    /// </summary>
    private void AssertTipClear(RectTransform button, Camera? camera, params RectTransform[] others)
    {
        var area = ScreenRects.Of(button, camera);
        // Screen y grows upwards, so YMax is the top edge: for a button whose left edge is at 100
        // and top edge at 300, the pointer goes to (110, 292), just inside the corner.
        _input.MousePosition = new Vector2(area.XMin + 10, area.YMax - 8);
        // Ninety frames are 1.5 s; the alpha check below fails if the tip has not finished fading
        // in by then.
        for (int i = 0; i < 90; i++) _rt.Step(1f / 60f);
        var tip = UIManager.Instance.TooltipRoot!.GetComponentInChildren<UIDefaultTooltipView>();
        Assert.NotNull(tip);
        Assert.NotEqual("", tip.m_tooltipText!.text);
        Assert.Equal(1f, tip.GetComponent<CanvasGroup>()!.Alpha);
        var shown = ScreenRects.Of((RectTransform)tip.Transform, UIManager.Instance.uiCamera);
        foreach (var covered in others.Prepend(button))
            Assert.False(shown.Overlaps(ScreenRects.Of(covered, camera)), $"the tip of {button.SceneObject.Name} at {shown} covers {covered.SceneObject.Name} at {ScreenRects.Of(covered, camera)}");
        // Takes the pointer off the button and lets half a second or so of frames pass, so the
        // next button is not judged by this one's tip.
        _input.MousePosition = Vector2.Zero;
        _rt.Steps(30);
    }

    [Fact]
    public void Leaving_the_dungeon_closes_its_connection_without_a_notice_to_the_player_or_an_error()
    {
        var errors = new List<string>();
        void OnLogged(LogEntry e)
        {
            // Messages may arrive from a network thread, so the list is locked here and again
            // where it is read.
            if (e.Level >= Engine.LogLevel.Error) lock (errors) errors.Add(e.Message);
        }
        Log.MessageLogged += OnLogged;
        try
        {
            StartDemo();
            // Without a connection first, the wait for the disconnection would pass at once and
            // prove nothing.
            Assert.True(StepInRealTimeUntil(PyxGameClientConnected), "the demo did not connect to the game server");
            Click(MenuItem("layers"));
            Assert.True(StepInRealTimeUntil(() => !PyxGameClientConnected()), "leaving the dungeon kept the connection");
            // A second of frames: the close's notice and the end of the outstanding receive come within it.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // The result is ignored on purpose: this only keeps frames running for a second, well
            // within the helper's own limit.
            StepInRealTimeUntil(() => watch.Elapsed > TimeSpan.FromSeconds(1));

            // Guards the next check, which an empty log would pass trivially.
            Assert.NotEmpty(PyxDebug.mLines);
            Assert.DoesNotContain(PyxDebug.mLines, l => l.Contains("断开", StringComparison.Ordinal));
            lock (errors) Assert.DoesNotContain(errors, m => m.Contains("socket", StringComparison.OrdinalIgnoreCase) || m.Contains("NetWork", StringComparison.Ordinal));
        }
        finally
        {
            Log.MessageLogged -= OnLogged;
        }
    }

    private void StartDemo()
    {
        _road.Start(_server.Port);
        // Returns only when the Lua host is ready and the level exists, which on a first run means
        // after the prologue has played.
        Assert.True(StepInRealTimeUntil(() => PyxLuaManager.luaIsReady && LevelMap() is not null), "the demo scripts did not start");
    }

    private static IEnumerable<Transform> Children(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild);

    /// <summary>The menu's buttons, left to right (the template's hidden item left out).</summary>
    private static IEnumerable<RectTransform> MenuItems() =>
        UIManager.Instance.HUDRoot!.Find("DemoMenu(Clone)") is { } bar
            ? Children(bar).Where(c => c.SceneObject.ActiveSelf).Cast<RectTransform>()
            : [];

    /// <summary>
    /// Single throws when the button is missing, hidden or duplicated, so a test stops here with no
    /// need for a check of its own.
    /// </summary>
    private static RectTransform MenuItem(string name) => MenuItems().Single(i => i.SceneObject.Name == name);

    /// <summary>Presses and releases the mouse over the menu button, one frame each.</summary>
    private void Click(RectTransform button)
    {
        Press(button, UIManager.Instance.uiCamera);
        _input.ReleaseMouseButton(0);
        _rt.Step();
    }

    /// <summary>
    /// Moves the pointer to the rect's centre, runs a frame so the hover is registered, then
    /// presses and runs another. The button is still down on return, so the caller has to release
    /// it.
    /// </summary>
    private void Press(RectTransform button, Camera? uiCamera)
    {
        _input.MousePosition = RectTransformUtility.WorldToScreenPoint(uiCamera, button.TransformPoint(new Vector3(button.Rect.Center, 0)));
        _rt.Step();
        _input.PressMouseButton(0);
        _rt.Step();
    }

    /// <summary>
    /// A missing client instance counts as not connected, because comparing a null bool with true
    /// gives false.
    /// </summary>
    private static bool PyxGameClientConnected() => Shell.Net.PyxGameClient.Instance?.isConnected == true;

    /// <summary>
    /// Goes row by row from y = 0, with x changing fastest: (0,0), (1,0) and so on to (50,50).
    /// First and Last in the tests depend on this order.
    /// </summary>
    private static IEnumerable<(int x, int y)> Cells()
    {
        for (int y = 0; y < LevelSize; y++)
            for (int x = 0; x < LevelSize; x++)
                yield return (x, y);
    }
}
