/*
 * Draws real frames and judges them by pixel colour: a guide mask with a hole over a button, and
 * the prologue clip with its bars. Each test opens a Window, builds its UI under UIManager's roots
 * or starts the video through Lua, steps the runtime and reads pixels from Shot. RenderPipeline
 * and UIManager are reached statically, so a test must dispose its Window to detach the pipeline.
 * Coordinates count from the bottom-left of a 1280 x 720 screen, which puts the centre at (640,
 * 360).
 */
using TestSupport;
using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding;
using Shell.Core.Assets;
using Shell.Presentation.UI;
using Shell.Presentation.Video;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>The tutorial mask over a button and a frame of the prologue video, drawn in a real window over the packed demo content.</summary>
public sealed class EffectsWindowTests : IClassFixture<PackedContent>
{
    private readonly PackedContent _content;

    public EffectsWindowTests(PackedContent content) => _content = content;

    /// <summary>
    /// Owns the runtime and the backend of one test. The constructor's order matters: runtime,
    /// backend, attachment to the frame loop, bundles, then the UI; Dispose undoes the first three
    /// in reverse.
    /// </summary>
    private sealed class Window : IDisposable
    {
        public readonly TestRuntime Runtime;
        public readonly RaylibRenderBackend Backend;

        public Window(PackedContent content)
        {
            // A new folder for each window keeps data saved by one test from reaching the next.
            string data = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            Runtime = TestRuntime.Start(new RuntimeOptions
            {
                Clock = new ManualClock(), PersistentDataPath = data, StreamingAssetsPath = content.Output, ScreenWidth = 1280, ScreenHeight = 720,
            });
            Backend = new RaylibRenderBackend(1280, 720, "Shell effects test", targetFps: 0);
            RenderPipeline.Backend = Backend;
            RenderPipeline.AttachToFrameLoop();
            AssetBundleManager.Initialize();
            Runtime.Step();
            // Read only for its side effect: the first access brings the UI manager up, and the
            // step after it runs a frame before a test uses its roots.
            _ = UIManager.Instance;
            Runtime.Step();
        }

        /// <summary>The next frame's picture, read as a function of screen pixels counted from the bottom-left.</summary>
        public Func<int, int, Color32> Shot()
        {
            string file = Path.Combine(Path.GetTempPath(), $"effects-{Guid.NewGuid():N}.png");
            // The request is served by the step that follows, so the file must be complete when
            // Step returns; it is read at once and deleted.
            Backend.RequestScreenshot(file);
            Runtime.Step();
            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            File.Delete(file);
            // The returned function keeps its own decoded image, so shots taken earlier can still
            // be compared after the runtime has moved on.
            return (x, y) =>
            {
                // PNG rows run from the top, so y is flipped: in a 1280 x 720 image (640, 360) is
                // row 359, and i = (359 * 1280 + 640) * 4 = 1840640. An x past the width would
                // silently read the next row.
                int i = ((image.Height - 1 - y) * image.Width + x) * 4;
                return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], 255);
            };
        }

        public void Dispose()
        {
            RenderPipeline.DetachFromFrameLoop();
            Backend.Dispose();
            Runtime.Dispose();
        }
    }

    /// <summary>
    /// With stretch the anchors span the parent, so a zero size fills it exactly; otherwise size is
    /// the rectangle's own width and height.
    /// </summary>
    private static RectTransform UiObject(RectTransform parent, string name, Vector2 size, bool stretch = false)
    {
        var o = new SceneObject(name, typeof(RectTransform)) { Layer = 5 };
        var rect = (RectTransform)o.Transform;
        rect.SetParent(parent, false);
        if (stretch)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
        }
        rect.SizeDelta = size;
        return rect;
    }

    [WindowFact]
    public void The_guide_mask_darkens_everything_but_the_highlighted_button()
    {
        using var window = new Window(_content);
        var manager = UIManager.Instance;
        UiObject(manager.ContentRoot!, "backdrop", Vector2.Zero, stretch: true).SceneObject.AddComponent<Image>().Color = Color.White;
        // Centred on the screen, the button covers x 540 to 740 and y 310 to 410; the dark samples
        // below all lie outside that, the nearest 50 pixels left of its edge.
        var button = UiObject(manager.ContentRoot!, "button", new Vector2(200, 100));
        button.SceneObject.AddComponent<Image>().Color = Color.Red;
        var mask = UiObject(manager.GuideRoot!, "mask", Vector2.Zero, stretch: true).SceneObject.AddComponent<GuideHighlightMask>();
        mask.Color = new Color(0, 0, 0, 0.8f);
        mask.targetRectTransform = button;
        window.Runtime.Steps(3);
        var shot = window.Shot();

        var hole = shot(640, 360);
        Assert.True(hole.R > 230 && hole.G < 25 && hole.B < 25, $"the button shows through the hole: {hole}");
        foreach (var (x, y) in new[] { (640 + 300, 360), (640, 360 + 150), (100, 100), (640 - 150, 360) })
        {
            // Black at 0.8 leaves a fifth of the white backdrop, 255 * 0.2 = 51, which the range
            // 35 to 70 brackets.
            var dark = shot(x, y);
            Assert.True(dark.R is > 35 and < 70 && dark.G is > 35 and < 70, $"({x}, {y}) is the white backdrop under the mask: {dark}");
        }
        // The mask lets clicks through the hole only.
        var camera = mask.uiCamera;
        // False means the mask is not hit at that point, so the pointer passes on to the button;
        // true means the mask takes it.
        Assert.False(mask.IsRaycastLocationValid(new Vector2(640, 360), camera));
        Assert.True(mask.IsRaycastLocationValid(new Vector2(940, 360), camera));
    }

    [WindowFact]
    public void The_guide_masks_hole_is_centred_on_the_effects_stages_button()
    {
        using var window = new Window(_content);
        var manager = UIManager.Instance;
        var stage = AssetBundleManager.InstantiateSceneObject("uidemo.zbk", "EffectsStage")!;
        stage.Transform.SetParent(manager.ContentRoot, false);
        // The stage's buttons hang from their top-left corner, as the demo's guide finds them.
        var button = (RectTransform)stage.Transform.Find("Gray")!;
        var mask = UiObject(manager.GuideRoot!, "mask", Vector2.Zero, stretch: true).SceneObject.AddComponent<GuideHighlightMask>();
        mask.Color = new Color(0, 0, 0, 0.75f);
        mask.targetRectTransform = button;
        window.Runtime.Steps(3);
        var shot = window.Shot();

        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite ones, bottom-left and top-right, enough to give the
        // button's edges and middle on the screen wherever its pivot lies.
        var low = RectTransformUtility.WorldToScreenPoint(mask.uiCamera, corners[0]);
        var high = RectTransformUtility.WorldToScreenPoint(mask.uiCamera, corners[2]);
        int midX = (int)((low.X + high.X) / 2), midY = (int)((low.Y + high.Y) / 2);
        // Just inside each edge the button shows in its own red; just outside, the mask darkens the panel.
        foreach (var (x, y, inside) in new[]
                 {
                     ((int)low.X + 4, midY, true), ((int)high.X - 4, midY, true), (midX, (int)low.Y + 4, true), (midX, (int)high.Y - 4, true),
                     ((int)low.X - 4, midY, false), ((int)high.X + 4, midY, false), (midX, (int)low.Y - 4, false), (midX, (int)high.Y + 4, false),
                 })
        {
            var c = shot(x, y);
            // Black at 0.75 leaves a quarter of what is beneath, so staying below 40 needs a panel
            // whose red and green are under about 160.
            if (inside) Assert.True(c.R > 150 && c.R > c.G + 60, $"({x}, {y}) inside the button shows its red: {c}");
            else Assert.True(c.R < 40 && c.G < 40, $"({x}, {y}) beside the button is under the mask: {c}");
        }
    }

    /// <summary>Plays the demo's prologue (a 1080 x 1920 test picture) through the scripts' bridge until its tenth frame.</summary>
    private static void PlayPrologue(Window window, LuaServer server)
    {
        server.StartBinding(null, null);
        // Collects the reason of each end callback in a Lua global, so a test can later ask
        // whether playback has ended.
        server.DoString("ends = {} function onEnd(serial, ok, reason) ends[#ends + 1] = reason end");
        Assert.Equal(true, server.DoString("return VessinPrologueVideoBridge.Play('prologue.zbk', 'prologue', 1, onEnd)")![0]);
        var player = SceneObject.FindFirstComponent<VessinPrologueVideoHost>()!.GetComponent<Engine.Video.VideoPlayer>()!;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Bounded by real time, while every pass advances the game by 1/30 s; the assertion after
        // the loop tells a clip that stalled from one that got there.
        while (player.Frame < 10 && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(1);
            window.Runtime.Step(1f / 30f);
        }
        Assert.True(player.Frame >= 10, "the video reached its tenth frame");
    }

    // The portrait clip fills the window's height: 720 x 1080 / 1920 = 405 pixels wide, in the middle.
    private const int PictureLeft = 640 - 405 / 2, PictureRight = 640 + 405 / 2;

    [WindowFact]
    public void The_prologue_video_draws_its_frames_over_the_screen()
    {
        using var window = new Window(_content);
        var before = window.Shot();
        using var server = new LuaServer();
        PlayPrologue(window, server);
        var first = window.Shot();
        window.Runtime.Steps(10, 1f / 30f);
        var later = window.Shot();

        var colours = new HashSet<Color32>();
        int changedFromUi = 0, moving = 0, samples = 0;
        // The grid stays 10 pixels inside the picture's sides: 18 rows by 10 columns, 180 samples,
        // of which more than 90 must differ from the UI.
        for (int y = 20; y < 720; y += 40)
            for (int x = PictureLeft + 10; x < PictureRight - 10; x += 40)
            {
                samples++;
                var c = first(x, y);
                // Keeping the top two bits leaves four levels per channel (200 becomes 192), so
                // slight shading does not count as a new colour.
                colours.Add(new Color32((byte)(c.R & 0xC0), (byte)(c.G & 0xC0), (byte)(c.B & 0xC0), 255));
                if (!Near(c, before(x, y))) changedFromUi++;
                if (!Near(c, later(x, y))) moving++;
            }
        Assert.True(colours.Count >= 6, $"the test picture's colours fill the picture: {colours.Count}");
        Assert.True(changedFromUi > samples / 2, $"the video covers the UI: {changedFromUi} of {samples}");
        Assert.True(moving > 0, "later frames differ");
        // No end callback has run, so the frames compared above came from a clip still playing.
        Assert.Equal(0L, server.DoString("return #ends")![0]);
    }

    [WindowFact]
    public void The_prologue_keeps_the_clips_aspect_with_black_bars_beside_it()
    {
        using var window = new Window(_content);
        // Something to hide: the bars cover the UI as the picture does.
        UiObject(UIManager.Instance.ContentRoot!, "backdrop", Vector2.Zero, stretch: true).SceneObject.AddComponent<Image>().Color = Color.White;
        using var server = new LuaServer();
        PlayPrologue(window, server);
        var shot = window.Shot();

        static bool Black(Color32 c) => c.R + c.G + c.B < 12;
        // Finds the first and last lit pixel of the middle row; dark spots inside the picture do
        // not matter, and an all-black row leaves -1, which fails the range check.
        int left = -1, right = -1;
        for (int x = 0; x < 1280; x++)
        {
            if (Black(shot(x, 360))) continue;
            if (left < 0) left = x;
            right = x;
        }
        Assert.InRange(left, PictureLeft - 3, PictureLeft + 3);
        Assert.InRange(right, PictureRight - 3, PictureRight + 3);
        for (int y = 5; y < 720; y += 50)
            foreach (int x in new[] { 5, PictureLeft - 20, PictureRight + 20, 1275 })
                Assert.True(Black(shot(x, y)), $"({x}, {y}) is a bar: {shot(x, y)}");
        // The picture spans the window's height.
        Assert.False(Black(shot(600, 3)) || Black(shot(600, 716)), "the picture reaches the top and bottom edges");
    }

    /// <summary>
    /// Compares the summed difference of the three channels, so small noise between two shots
    /// counts as equal.
    /// </summary>
    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 30;
}
