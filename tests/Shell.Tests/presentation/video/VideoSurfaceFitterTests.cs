/*
 * Checks that a video surface keeps its picture's aspect inside a parent of another shape and that
 * two black bars cover the rest. The constructor builds a parent that stands for the window, with
 * a stretched surface carrying the fitter; tests then change the parent's size or the aspect and
 * compare rectangles in the parent's coordinates. Setting Aspect fits at once, whereas a change of
 * the parent's size is picked up in the next frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Presentation.Video;

namespace Shell.Tests.Presentation.Video;

public sealed class VideoSurfaceFitterTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly RectTransform _parent;
    private readonly RectTransform _surface;
    private readonly VideoSurfaceFitter _fitter;

    public VideoSurfaceFitterTests()
    {
        _parent = (RectTransform)new SceneObject("parent", typeof(RectTransform)).Transform;
        _parent.SizeDelta = new Vector2(1280, 720);
        var surface = new SceneObject("surface", typeof(RectTransform));
        _surface = (RectTransform)surface.Transform;
        _surface.SetParent(_parent, false);
        // Anchors from zero to one with no size difference make the surface fill its parent, the
        // state the fitter starts from.
        _surface.AnchorMin = Vector2.Zero;
        _surface.AnchorMax = Vector2.One;
        _surface.SizeDelta = Vector2.Zero;
        _fitter = surface.AddComponent<VideoSurfaceFitter>();
    }

    /// <summary>
    /// The bars are the surface's children. Their order matters to the asserts: left or lower bar
    /// first, right or upper bar second.
    /// </summary>
    private RectTransform[] Bars => Enumerable.Range(0, _surface.ChildCount).Select(i => (RectTransform)_surface.GetChild(i)).ToArray();

    /// <summary>A rectangle in the parent's local coordinates.</summary>
    private Rect InParent(RectTransform rect)
    {
        // Corners 0 and 2 are the lower left and the upper right, enough for a rectangle that is
        // not rotated.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var low = _parent.InverseTransformPoint(corners[0]);
        var high = _parent.InverseTransformPoint(corners[2]);
        return Rect.MinMaxRect(low.X, low.Y, high.X, high.Y);
    }

    /// <summary>
    /// Aspect, window size, then picture, first bar and second bar, centred on zero. In the first
    /// row the picture is 720 x 0.5625 = 405 wide, hence ±202.5, and each bar takes (1280 - 405) /
    /// 2 = 437.5.
    /// </summary>
    public static TheoryData<float, float, float, Rect, Rect, Rect> Shapes => new()
    {
        // A portrait picture on a landscape window: bars left and right.
        { 1080f / 1920f, 1280, 720, Rect.MinMaxRect(-202.5f, -360, 202.5f, 360), Rect.MinMaxRect(-640, -360, -202.5f, 360), Rect.MinMaxRect(202.5f, -360, 640, 360) },
        // A landscape picture on a portrait window: bars below and above.
        { 16f / 9f, 720, 1280, Rect.MinMaxRect(-360, -202.5f, 360, 202.5f), Rect.MinMaxRect(-360, -640, 360, -202.5f), Rect.MinMaxRect(-360, 202.5f, 360, 640) },
        // The window's own shape: bars of no height.
        { 16f / 9f, 1280, 720, Rect.MinMaxRect(-640, -360, 640, 360), Rect.MinMaxRect(-640, -360, 640, -360), Rect.MinMaxRect(-640, 360, 640, 360) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_surface_keeps_the_pictures_aspect_and_bars_cover_the_rest(float aspect, float width, float height, Rect picture, Rect leading, Rect trailing)
    {
        // The size is set before the aspect because no frame runs here: assigning Aspect does the
        // fitting.
        _parent.SizeDelta = new Vector2(width, height);
        _fitter.Aspect = aspect;
        AssertNear(picture, InParent(_surface));
        var bars = Bars;
        // Holds for the matching shape too, where the bars remain as children with no height.
        Assert.Equal(2, bars.Length);
        AssertNear(leading, InParent(bars[0]));
        AssertNear(trailing, InParent(bars[1]));
        Assert.All(bars, b => Assert.Equal(Color.Black, b.SceneObject.GetComponent<Image>()!.Color));
        Assert.All(bars, b => Assert.True(b.SceneObject.GetComponent<Image>()!.RaycastTarget));
    }

    [Fact]
    public void A_window_that_changes_shape_is_fitted_again_in_the_next_frame()
    {
        _fitter.Aspect = 1080f / 1920f;
        // The new window has exactly the picture's shape, so the surface must fill it; without a
        // new fit it would keep the size made for 1280 x 720.
        _parent.SizeDelta = new Vector2(720, 1280);
        _rt.Step();
        AssertNear(Rect.MinMaxRect(-360, -640, 360, 640), InParent(_surface));
    }

    private static void AssertNear(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.XMin - actual.XMin) < 0.01f && Math.Abs(expected.XMax - actual.XMax) < 0.01f
                    && Math.Abs(expected.YMin - actual.YMin) < 0.01f && Math.Abs(expected.YMax - actual.YMax) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    public void Dispose() => _rt.Dispose();
}
