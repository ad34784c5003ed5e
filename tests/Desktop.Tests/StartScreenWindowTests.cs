using TestSupport;
using DevHost.GameServer;
using Engine;

namespace Desktop.Tests;

/// <summary>The start-up screen in a real window while a patch downloads: the bar's frame and fill, and the Chinese tip.</summary>
public sealed class StartScreenWindowTests(PackedContent content) : IClassFixture<PackedContent>
{
    // From content/bootstrap/bootstrap.json: the bar's fill and frame colours, the bar 820 x 26 centred 90 px
    // above the bottom of the 1280 x 720 reference screen, the tip line 36 px high starting 10 px under it.
    private static readonly Color32 Fill = new(0x46, 0xC3, 0x6E, 255);
    private static readonly Color32 Frame = new(0x1B, 0x24, 0x38, 255);
    private const int BarY = 90;
    private const int BarLeft = 640 - 410;

    [WindowFact]
    public void The_screen_shows_the_bar_filled_so_far_and_the_download_tip_in_Chinese()
    {
        string data = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var server = GameServer.Start(0);
        using var road = new DemoRoad(content, server.Port);
        using var runtime = TestRuntime.Start(new RuntimeOptions
        {
            Clock = new ManualClock(), PersistentDataPath = data, StreamingAssetsPath = content.Output, ScreenWidth = 1280, ScreenHeight = 720,
        });
        using var backend = new RaylibRenderBackend(1280, 720, "Shell start-up screen test", targetFps: 0);
        RenderPipeline.Backend = backend;
        RenderPipeline.AttachToFrameLoop();
        try
        {
            // The config answers after 1.5 s (the timed fill has moved the bar by then); the patch then trickles in.
            // The host delays by the wall clock and the road times its requests out by the frame clock, so each frame
            // moves the frame clock on by the wall time that passed: a fixed step per frame would let a machine that
            // draws fast reach the config's 4-s time-out before the host's 1.5 s are up.
            road.Start(server.Port, "delay=1500", "slow=2048");
            Engine.UI.Text? tip = null;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var last = TimeSpan.Zero;
            while (watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(5);
                var now = watch.Elapsed;
                runtime.Step((float)(now - last).TotalSeconds);
                last = now;
                tip = SceneObject.Find("/Bootstrap/bootstrap/bottom/bar/Text")?.GetComponent<Engine.UI.Text>();
                if (tip?.text.StartsWith("请稍候，正在下载资源包...", StringComparison.Ordinal) == true) break;
            }
            Assert.StartsWith("请稍候，正在下载资源包...", tip?.text);
            var fill = SceneObject.Find("/Bootstrap/bootstrap/bottom/bar/progress")!.GetComponent<Engine.UI.Image>()!.FillAmount;
            Assert.InRange(fill, 0.05f, 0.35f);
            var shot = WindowShot.Next(runtime, backend);

            Near(Fill, shot(BarLeft + 10, BarY));
            Near(Frame, shot(BarLeft + 800, BarY));
            // The tip's glyphs: white pixels under the bar, across its first (Chinese) characters.
            int bright = 0;
            for (int x = 440; x < 620; x++)
                for (int y = BarY - 13 - 10 - 36; y < BarY - 13 - 10; y++)
                    if (shot(x, y) is { R: > 200, G: > 200, B: > 200 }) bright++;
            Assert.True(bright > 100, $"only {bright} bright pixels where the tip's characters should be");
        }
        finally
        {
            RenderPipeline.DetachFromFrameLoop();
        }
    }

    private static void Near(Color32 expected, Color32 actual)
    {
        Assert.InRange(actual.R, expected.R - 12, expected.R + 12);
        Assert.InRange(actual.G, expected.G - 12, expected.G + 12);
        Assert.InRange(actual.B, expected.B - 12, expected.B + 12);
    }
}
