/*
 * Checks how a RectTransform derives its rect and local position from anchors, pivot, anchored
 * position and size delta. Most tests build a 400 by 200 root with Root and hang a configured
 * child under it with Child. Others cover what happens around the numbers: replacing a plain
 * Transform, notifying children when the parent is resized, and cloning.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    private static RectTransform Root(float w, float h)
    {
        // Passing the type to the constructor makes the object start with a RectTransform in place
        // of a plain Transform.
        var root = new SceneObject("root", typeof(RectTransform)).Transform as RectTransform;
        Assert.NotNull(root);
        root!.SizeDelta = new Vector2(w, h);
        return root;
    }

    private static RectTransform Child(RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchored, Vector2 sizeDelta)
    {
        var o = new SceneObject("child");
        var rt = o.AddComponent<RectTransform>();
        // Joins the parent without preserving the world pose, so the layout comes purely from the
        // values assigned next.
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = anchored;
        rt.SizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>
    /// Size is the parent's size times the anchor span, plus sizeDelta; the rect starts at minus
    /// pivot times size. Fourth case: the top-left anchor is at (-200, 100) in the root, so adding
    /// (10, -10) gives the local position (-190, 90), and a pivot at the top makes the rect run
    /// from y = -20 to 0.
    /// </summary>
    public static TheoryData<float[], float[]> Layouts => new()
    {
        // anchorMin.xy, anchorMax.xy, pivot.xy, anchored.xy, sizeDelta.xy  ->  rect x, y, w, h, localPos x, y
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50 }, new float[] { -50, -25, 100, 50, 0, 0 } },
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0 }, new float[] { -200, -100, 400, 200, 0, 0 } },
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -20, -10 }, new float[] { -190, -95, 380, 190, 0, 0 } },
        { new float[] { 0, 1, 0, 1, 0, 1, 10, -10, 50, 20 }, new float[] { 0, -20, 50, 20, -190, 90 } },
        { new float[] { 1, 0, 1, 0, 1, 0, -5, 5, 30, 30 }, new float[] { -30, 0, 30, 30, 195, -95 } },
        { new float[] { 0, 0, 1, 0, .5f, 0, 0, 0, 0, 40 }, new float[] { -200, 0, 400, 40, 0, -100 } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void RectAndLocalPositionFollowAnchorsPivotAndSize(float[] input, float[] expected)
    {
        var root = Root(400, 200);
        var rt = Child(root, new(input[0], input[1]), new(input[2], input[3]), new(input[4], input[5]),
            new(input[6], input[7]), new(input[8], input[9]));
        var r = rt.Rect;
        // Compared without tolerance, so any rounding error in the layout sums would fail the
        // case.
        Assert.Equal(new Rect(expected[0], expected[1], expected[2], expected[3]), r);
        Assert.Equal(new Vector3(expected[4], expected[5], 0), rt.LocalPosition);
    }

    [Fact]
    public void OffsetsMoveCornersAndKeepTheOtherCorner()
    {
        var root = Root(400, 200);
        var rt = Child(root, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        // With anchors stretched over the whole parent, offsets are the distances of the corners
        // from the parent's corners. Moving one has to adjust both position and size so that the
        // other stays put.
        rt.OffsetMin = new Vector2(10, 20);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(Vector2.Zero, rt.OffsetMax);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        // 400 - 10 - 30 = 360 and 200 - 20 - 40 = 140.
        Assert.Equal(new Vector2(360, 140), rt.Size);
    }

    [Fact]
    public void PlainTransformBecomesRectKeepingPlaceAndChildren()
    {
        var root = Root(400, 200);
        var o = new SceneObject("plain");
        o.Transform.SetParent(root, worldPositionStays: false);
        o.Transform.LocalPosition = new Vector3(12, 34, 0);
        var kid = new SceneObject("kid");
        kid.Transform.SetParent(o.Transform);
        // Adding the component swaps out the object's Transform. References held by the parent and
        // by the child have to move to the new one, or the hierarchy would point at a dead
        // transform.
        var rt = o.AddComponent<RectTransform>();
        Assert.Same(rt, o.Transform);
        Assert.Same(rt, kid.Transform.Parent);
        Assert.Same(root, rt.Parent);
        Assert.Equal(new Vector3(12, 34, 0), rt.LocalPosition);
        // Asking for the base type must also find the new component, with no old Transform left
        // ahead of it.
        Assert.Same(rt, o.GetComponent<Transform>());
    }

    [Fact]
    public void ParentResizeNotifiesStretchedChildren()
    {
        var root = Root(400, 200);
        var stretched = Child(root, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        // Added after the child's own setup, so the counter sees only the root's resize. Exactly
        // one call is expected, not one per changed property.
        var watcher = stretched.SceneObject.AddComponent<DimensionWatcher>();
        root.SizeDelta = new Vector2(800, 200);
        Assert.Equal(1, watcher.Count);
        Assert.Equal(new Vector2(800, 200), stretched.Size);
    }

    [Fact]
    public void CloneKeepsRectLayout()
    {
        var root = Root(400, 200);
        var rt = Child(root, new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(50, 20));
        var clone = EngineObject.Instantiate(rt.SceneObject, root);
        // IsType demands the exact type, so a clone that fell back to a plain Transform fails
        // here.
        var crt = Assert.IsType<RectTransform>(clone.Transform);
        // The clone goes under the same root, so equal layout values must give equal rects and
        // positions.
        Assert.Equal(rt.Rect, crt.Rect);
        Assert.Equal(rt.LocalPosition, crt.LocalPosition);
    }

    public sealed class DimensionWatcher : Behaviour
    {
        public int Count;

        protected internal override void OnRectTransformDimensionsChange() => Count++;
    }
}
