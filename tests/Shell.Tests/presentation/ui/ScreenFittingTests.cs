/*
 * Tests the components that fit UI rectangles to the screen: UISafeRect with its static margins,
 * SafeAreaAdapter with the screen's inset, and UIHeightAdapter with its black side bars, plus the
 * equality of Fadable records. Each test starts a fresh runtime in portrait, sets the screen and
 * margins, builds a canvas and child rectangles with the two helpers, adds the component and steps
 * frames before it checks the layout. Screen size, orientation, inset and the safe margins are
 * static, so the order of setup matters: the screen size is set before the canvas that is scaled
 * to it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Presentation.UI;
using Tansy;

namespace Shell.Tests.Presentation.UI;

public sealed class ScreenFittingTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    /// <summary>
    /// The field initializer has already started the runtime when this body runs. Portrait is the
    /// orientation in which the margins come back as they were set.
    /// </summary>
    public ScreenFittingTests() => Engine.Screen.Orientation = ScreenOrientation.Portrait;

    /// <summary>
    /// The orientation is static and outlives the test, so it is put back to landscape while the
    /// runtime still exists.
    /// </summary>
    public void Dispose()
    {
        Engine.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        _rt.Dispose();
    }

    /// <summary>A 1280 x 720 screen-space canvas drawn by a camera of one unit per pixel.</summary>
    private static (Canvas Canvas, CanvasScaler Scaler) NewCanvas(string name = "Canvas")
    {
        var o = new SceneObject(name, typeof(RectTransform)) { Layer = 5 };
        var canvas = o.AddComponent<Canvas>();
        var scaler = o.AddComponent<CanvasScaler>();
        var cameraObject = new SceneObject(name + "Camera");
        cameraObject.Transform.SetParent(o.Transform, false);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -100);
        var camera = cameraObject.AddComponent<Camera>();
        // The orthographic size is half the visible height: 720 / 2 = 360 gives one unit per
        // pixel.
        camera.OrthographicSize = 360;
        canvas.WorldCamera = camera;
        // Scales the canvas now instead of in a later frame, so callers get it ready for children.
        scaler.Apply();
        return (canvas, scaler);
    }

    private static RectTransform Child(Transform parent, string name, Vector2 size)
    {
        var o = new SceneObject(name, typeof(RectTransform)) { Layer = 5 };
        var rect = (RectTransform)o.Transform;
        // Passing false keeps the local values instead of the world position, so the child sits in
        // its parent's space whatever the canvas scale is.
        rect.SetParent(parent, false);
        rect.SizeDelta = size;
        return rect;
    }

    // ---- Safe rectangle -------------------------------------------------------------------------

    [Theory]
    [InlineData(ScreenOrientation.Portrait, true, 10, 0, 40, 0)]
    [InlineData(ScreenOrientation.LandscapeRight, true, 0, 40, 10, 0)]
    [InlineData(ScreenOrientation.LandscapeLeft, true, 40, 0, 0, 10)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, true, 0, 10, 0, 40)]
    [InlineData(ScreenOrientation.LandscapeRight, false, 10, 0, 40, 0)]
    public void Margins_turn_with_the_screen(ScreenOrientation orientation, bool turn, float l, float r, float t, float b)
    {
        (UISafeRect.left, UISafeRect.right, UISafeRect.top, UISafeRect.bottom) = (10, 0, 40, 0);
        // Set as left 10 and top 40. In LandscapeRight the 40 moves to the right and the 10 to the
        // top; in LandscapeLeft the 40 moves to the left and the 10 to the bottom; upside down,
        // both go to the opposite edge. With turning off, the orientation has no effect.
        UISafeRect.transformWithScreenOrientation = turn;
        Engine.Screen.Orientation = orientation;
        Assert.Equal((l, r, t, b), UISafeRect.GetTranslatedSafeMargin());
    }

    [Fact]
    public void With_all_margins_zero_the_safe_rect_disables_itself_and_leaves_the_rectangle()
    {
        // Sets no margin itself, so it needs all four static margins to be zero on entry.
        var (canvas, _) = NewCanvas();
        var rect = Child(canvas.Transform, "safe", new Vector2(100, 50));
        var safe = rect.SceneObject.AddComponent<UISafeRect>();
        _rt.Step();
        Assert.False(safe.Enabled);
        Assert.Equal(new Vector2(100, 50), rect.SizeDelta);
    }

    [Fact]
    public void The_safe_rect_fits_inside_the_canvas_less_the_turned_margins_only_when_dirty()
    {
        (UISafeRect.left, UISafeRect.right, UISafeRect.top, UISafeRect.bottom) = (10, 0, 40, 0);
        Engine.Screen.Orientation = ScreenOrientation.LandscapeRight;
        var (canvas, _) = NewCanvas();
        var rect = Child(canvas.Transform, "safe", new Vector2(100, 50));
        rect.SceneObject.AddComponent<UISafeRect>();
        _rt.Step();
        // Left 0, right 40, top 10, bottom 0 of a 1280 x 720 canvas.
        Assert.Equal(new Vector2(1240, 710), rect.SizeDelta);
        // The centre moves by half the difference of opposite margins: (0 - 40) / 2 = -20 across
        // and (0 - 10) / 2 = -5 up.
        Assert.Equal(new Vector2(-20, -5), new Vector2(rect.LocalPosition.X, rect.LocalPosition.Y));
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.Pivot);

        // A deliberately wrong position that survives only if the component does not fit the
        // rectangle again.
        rect.LocalPosition = new Vector3(7, 7, 0);
        _rt.Step();
        Assert.Equal(7, rect.LocalPosition.X); // not dirty: left alone
        // The turn makes it dirty again. The margins are now left 40 and bottom 10, so the size is
        // the same but the offset changes sign to (20, 5), which also replaces the 7 set above.
        Engine.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        _rt.Step();
        Assert.Equal(new Vector2(1240, 710), rect.SizeDelta);
        Assert.Equal(new Vector2(20, 5), new Vector2(rect.LocalPosition.X, rect.LocalPosition.Y));
    }

    [Fact]
    public void Moving_under_another_canvas_refits_at_once()
    {
        UISafeRect.left = 100;
        var (first, _) = NewCanvas("First");
        var (second, _) = NewCanvas("Second");
        var holder = Child(first.Transform, "holder", new Vector2(10, 10));
        var rect = Child(holder, "safe", new Vector2(10, 10));
        var safe = rect.SceneObject.AddComponent<UISafeRect>();
        _rt.Step();
        // 1280 less the left margin of 100.
        Assert.Equal(1180, rect.SizeDelta.X);
        // Spoils the size and clears the flag, so only the change of parent can bring back 1180.
        // The holder is moved, not the rectangle itself, and no frame runs before the check, so
        // the refit must reach descendants and happen inside SetParent.
        rect.SizeDelta = new Vector2(1, 1);
        safe.m_IsDirty = false;
        holder.SetParent(second.Transform, false);
        Assert.Equal(1180, rect.SizeDelta.X);
        Assert.False(safe.m_IsDirty);
    }

    [Fact]
    public void Enabling_or_disabling_a_canvas_tells_the_components_below_it()
    {
        UISafeRect.left = 100;
        var (canvas, _) = NewCanvas();
        var rect = Child(canvas.Transform, "safe", new Vector2(10, 10));
        var safe = rect.SceneObject.AddComponent<UISafeRect>();
        _rt.Step();
        // With the component disabled and its flag cleared, only the canvas's change can set the
        // flag, and no frame runs that could use it up.
        safe.Enabled = false;
        safe.m_IsDirty = false;
        canvas.Enabled = false;
        Assert.True(safe.m_IsDirty);
    }

    // ---- Safe-area adapter ----------------------------------------------------------------------

    // A stretched rectangle gets the top offset -(inset + OffsetY); another stands that far below its start, every frame or once.
    [Theory]
    [InlineData(true, 30, 5, false, -35f)]
    [InlineData(true, 0, 0, true, 0f)]
    [InlineData(true, 0, -10, true, 10f)]
    [InlineData(false, 30, 5, true, 50f - 35f)]
    [InlineData(false, 30, 0, false, 50f - 30f)]
    [InlineData(false, 0, 0, true, 50f)]
    public void The_safe_area_adapter_lowers_by_the_inset_and_its_offset(bool stretched, int inset, int offsetY, bool everyFrame, float expected)
    {
        Engine.Screen.SafeAreaInset = inset;
        var (canvas, _) = NewCanvas();
        var rect = Child(canvas.Transform, "r", new Vector2(100, 100));
        if (stretched)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
        }
        else rect.AnchoredPosition = new Vector2(3, 50);
        var adapter = rect.SceneObject.AddComponent<SafeAreaAdapter>();
        adapter.OffsetY = offsetY;
        adapter.CalculateEveryFrame = everyFrame;
        // Five frames prove that the shift is measured from the starting position: with inset 30
        // and offset 5, y ends at 50 - 35 = 15, not at 50 - 5 x 35 = -125.
        _rt.Steps(5);
        if (stretched) Assert.Equal(new Vector2(0, expected), rect.OffsetMax);
        else Assert.Equal(new Vector2(3, expected), rect.AnchoredPosition);
        // The safe rectangle loses the inset at both top and bottom and ignores OffsetY: an inset
        // of 30 leaves a height of 660 starting at 30.
        Assert.Equal(new Rect(0, inset, 1280, 720 - 2 * inset), SafeAreaAdapter.GetSafeRect());
    }

    // Both edges are kept, from where the layout put the rectangles: a panel stretched over the height keeps its
    // 10-unit margins inside the top inset (plus OffsetY) and the bottom inset; a bar anchored at the bottom rises by
    // the bottom inset. Insets are screen pixels: on a canvas scaled to 0.5 they count twice in canvas units.
    [Theory]
    [InlineData(1280, 720, 40, 0, 40f, 40f)]
    [InlineData(1280, 720, 40, 5, 45f, 40f)]
    [InlineData(640, 360, 20, 0, 40f, 40f)]
    [InlineData(1280, 720, 0, 0, 0f, 0f)]
    public void The_safe_area_adapter_keeps_a_rectangle_clear_of_both_cut_outs(int width, int height, int inset, int offsetY, float fromTop, float fromBottom)
    {
        Engine.Screen.SetSize(width, height);
        Engine.Screen.SafeAreaInset = inset;
        var (canvas, _) = NewCanvas();
        // A size delta of -20 between the vertical anchors is the 10-unit margin at each end, and
        // the width of 320 is centred on the right edge, hence the offsets of -160 and 160 below.
        var panel = Child(canvas.Transform, "panel", new Vector2(320, -20));
        (panel.AnchorMin, panel.AnchorMax) = (new Vector2(1, 0), Vector2.One);
        var bar = Child(canvas.Transform, "bar", new Vector2(900, 44));
        (bar.AnchorMin, bar.AnchorMax, bar.AnchoredPosition) = (Vector2.Zero, Vector2.Zero, new Vector2(10, 28));
        panel.SceneObject.AddComponent<SafeAreaAdapter>().OffsetY = offsetY;
        bar.SceneObject.AddComponent<SafeAreaAdapter>().CalculateEveryFrame = true;
        _rt.Steps(5);
        // With inset 40 and OffsetY 5 the bottom offset is 10 + 40 = 50 and the top one -10 - 45 =
        // -55, so OffsetY counts at the top only. The bar rises from 28 to 68 and stays there
        // although it is recalculated every frame.
        Assert.Equal(new Vector2(-160, 10 + fromBottom), panel.OffsetMin);
        Assert.Equal(new Vector2(160, -10 - fromTop), panel.OffsetMax);
        Assert.Equal(new Vector2(10, 28 + fromBottom), bar.AnchoredPosition);
    }

    [Fact]
    public void Without_a_canvas_scaler_the_adapters_do_nothing()
    {
        var bare = new SceneObject("bare", typeof(RectTransform));
        var rect = (RectTransform)bare.Transform;
        rect.AnchoredPosition = new Vector2(1, 2);
        Engine.Screen.SafeAreaInset = 30;
        bare.AddComponent<SafeAreaAdapter>();
        bare.AddComponent<UIHeightAdapter>();
        _rt.Steps(3);
        Assert.Equal(new Vector2(1, 2), rect.AnchoredPosition);
        // The height adapter has not added any child to the rectangle either.
        Assert.Equal(0, rect.SceneObject.Transform.ChildCount);
    }

    // ---- Height adapter -------------------------------------------------------------------------

    // Bar width e = (H x screen aspect - H x reference aspect) / 2 for a rectangle H = 1080 high; none when the
    // reference is as wide or wider; a portrait screen clears both offsets.
    [Theory]
    [InlineData(2400, 1080, 1920, 1080, 240f)]
    [InlineData(2160, 1080, 1280, 720, 120f)]
    [InlineData(1920, 1080, 1920, 1080, 0f)]
    [InlineData(1280, 1080, 1920, 1080, 0f)]
    [InlineData(1080, 2400, 1920, 1080, 0f)]
    public void A_wide_screen_narrows_the_rectangle_to_the_reference_aspect_with_black_bars(int width, int height, float refWidth, float refHeight, float e)
    {
        // First row: 1080 x 2400 / 1080 = 2400 wide against 1080 x 1920 / 1080 = 1920, so each bar
        // takes (2400 - 1920) / 2 = 240.
        Engine.Screen.SetSize(width, height);
        var (canvas, scaler) = NewCanvas();
        scaler.ReferenceResolution = new Vector2(refWidth, refHeight);
        // A fixed height of 1080 makes the stretched rectangle 1080 high whatever scale the canvas
        // has, which the expected widths rely on.
        var holder = Child(canvas.Transform, "holder", new Vector2(width, 1080));
        var rect = Child(holder, "fit", Vector2.Zero);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        if (height > width) rect.OffsetMin = new Vector2(9, 9); // portrait clears what was there
        var adapter = rect.SceneObject.AddComponent<UIHeightAdapter>();
        _rt.Step();
        Assert.Equal(new Vector2(e, 0), rect.OffsetMin);
        Assert.Equal(new Vector2(-e, 0), rect.OffsetMax);
        if (e == 0)
        {
            // Bars are created only once they are needed, so a screen that needs none leaves the
            // field null.
            Assert.Null(adapter.leftMask);
            return;
        }
        var left = adapter.leftMask!;
        // Anchored to the left edge with its pivot on its own right side, the bar extends outwards
        // from the rectangle. The right bar mirrors this with anchors at x = 1 and pivot x = 0.
        // The vertical anchors from 0 to 1 give both the full height.
        Assert.Equal(("leftMask", new Vector2(e, 0), new Vector2(1, 0)), (left.SceneObject.Name, left.SizeDelta, left.Pivot));
        Assert.Equal((Vector2.Zero, new Vector2(0, 1)), (left.AnchorMin, left.AnchorMax));
        Assert.Equal(new Color(0, 0, 0, 1), left.SceneObject.GetComponent<Image>()!.Color);
        var right = adapter.rightMask!;
        Assert.Equal(("rightMask", new Vector2(e, 0)), (right.SceneObject.Name, right.SizeDelta));
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0)), (right.AnchorMin, right.AnchorMax, right.Pivot));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    public void Going_back_to_the_reference_aspect_or_narrower_restores_the_full_width(int width, int height)
    {
        Engine.Screen.SetSize(2400, 1080);
        var (canvas, scaler) = NewCanvas();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        var holder = Child(canvas.Transform, "holder", new Vector2(2400, 1080));
        var rect = Child(holder, "fit", Vector2.Zero);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var adapter = rect.SceneObject.AddComponent<UIHeightAdapter>();
        // Three frames let the adapter finish its countdown, so the later size change starts from
        // a settled state.
        _rt.Steps(3);
        Assert.Equal(new Vector2(240, 0), rect.OffsetMin);

        Engine.Screen.SetSize(width, height);
        _rt.Steps(3);

        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
        // Bars that exist are kept and shrunk to nothing, unlike on a screen that never needed
        // them, where they stay null.
        Assert.Equal((Vector2.Zero, Vector2.Zero), (adapter.leftMask!.SizeDelta, adapter.rightMask!.SizeDelta));
    }

    [Fact]
    public void A_change_of_screen_size_is_adapted_in_three_frames_in_a_row()
    {
        Engine.Screen.SetSize(2400, 1080);
        var (canvas, _) = NewCanvas();
        var rect = Child(canvas.Transform, "fit", Vector2.Zero);
        var adapter = rect.SceneObject.AddComponent<UIHeightAdapter>();
        _rt.Step();
        // The countdown starts at three and the first frame has already used one.
        Assert.Equal(2, adapter.adaptUICount);
        _rt.Step();
        Assert.Equal(1, adapter.adaptUICount);
        // One more frame than is left, or even two, must not take the count below zero.
        _rt.Steps(3);
        Assert.Equal(0, adapter.adaptUICount);
        Engine.Screen.SetSize(1080, 2400);
        _rt.Step();
        // The new size restarts the countdown, one frame of it already used, and is remembered for
        // the next comparison.
        Assert.Equal((2, 1080, 2400), (adapter.adaptUICount, adapter.screenWidth, adapter.screenHeight));
    }

    // ---- Fadable --------------------------------------------------------------------------------

    [Fact]
    public void Records_are_equal_by_their_graphic_and_hash_their_colour()
    {
        var image = new SceneObject("i", typeof(RectTransform)).AddComponent<Image>();
        image.Color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var a = new Fadable(image);
        var b = new Fadable(image);
        var other = new Fadable(new SceneObject("j", typeof(RectTransform)).AddComponent<Image>());
        // The cast picks the object overload, which accepts the bare graphic as well as another
        // record.
        Assert.True(a.Equals(b) && a.Equals((object)image));
        // Another graphic, an unrelated type and null must all compare as unequal without
        // throwing.
        Assert.False(a.Equals(other) || a.Equals("image") || a.Equals(null));
        var c = image.Color;
        // Each channel is shifted differently before the XOR, so mixing up channels or shifts
        // changes the result.
        Assert.Equal(c.R.GetHashCode() ^ (c.G.GetHashCode() << 2) ^ (c.B.GetHashCode() >> 2) ^ (c.A.GetHashCode() >> 1), a.GetHashCode());
        Assert.Equal(0.4f, a.Alpha);
    }
}
