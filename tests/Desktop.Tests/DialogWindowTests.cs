using TestSupport;
using DevHost.GameServer;
using Engine;
using Shell.Dungeon.TileMap;
using Shell.LuaHost;
using Shell.Presentation.UI;

namespace Desktop.Tests;

/// <summary>A message box opened over the running demo in a real window: the dimmer halves the level, the box is drawn on top.</summary>
public sealed class DialogWindowTests : IClassFixture<PackedContent>
{
    // The message box's own colour (#2A3242, alpha 0.96), from content/uibase/messagebox.json.
    private static readonly Color32 BoxColour = new(42, 50, 66, 255);

    private readonly PackedContent _content;

    public DialogWindowTests(PackedContent content) => _content = content;

    [WindowFact]
    public void A_message_box_darkens_the_demo_under_it_and_shows_its_own_colour()
    {
        using var server = GameServer.Start(0);
        using var runtime = WindowShot.StartRuntime(_content);
        using var backend = new RaylibRenderBackend(1280, 720, "Shell dialog test", targetFps: 0);
        RenderPipeline.Backend = backend;
        RenderPipeline.AttachToFrameLoop();
        try
        {
            using var road = new DemoRoad(_content, server.Port);
            road.Start(server.Port);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!(PyxLuaManager.luaIsReady && SceneObject.Find("/Level")?.GetComponent<TileMapBehaviour>() is not null) && watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(1);
                runtime.Step(1f / 60f);
            }
            runtime.Steps(5);
            var before = WindowShot.Next(runtime, backend);

            Dialog.ShowMessage("你好");
            runtime.Steps(60); // the box springs in over 0.3 s, the dimmer fades in over 0.3 s
            Assert.True(UIManager.Instance.DialogRoot!.Find("Modal")!.SceneObject.ActiveSelf);
            var after = WindowShot.Next(runtime, backend);

            // A level pixel below the box, away from the on-screen log: the dimmer's half-black halves it.
            (int x, int y) level = (640, 80);
            var lit = before(level.x, level.y);
            var dim = after(level.x, level.y);
            Assert.True(lit.R + lit.G + lit.B > 60, $"the level pixel is too dark to compare: {lit}");
            Assert.InRange(dim.R, lit.R / 2 - 8, lit.R / 2 + 8);
            Assert.InRange(dim.G, lit.G / 2 - 8, lit.G / 2 + 8);
            Assert.InRange(dim.B, lit.B / 2 - 8, lit.B / 2 + 8);

            // Inside the box, clear of its text and buttons: the box's own colour.
            var box = after(640 - 290, 360 + 140);
            Assert.InRange(box.R, BoxColour.R - 10, BoxColour.R + 10);
            Assert.InRange(box.G, BoxColour.G - 10, BoxColour.G + 10);
            Assert.InRange(box.B, BoxColour.B - 10, BoxColour.B + 10);
        }
        finally
        {
            RenderPipeline.DetachFromFrameLoop();
        }
    }
}
