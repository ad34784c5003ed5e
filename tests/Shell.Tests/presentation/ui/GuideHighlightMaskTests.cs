/*
 * Tests the guide mask that darkens the screen around a target rectangle and lets clicks through
 * only over that target. The constructor builds a button under the content root and a full-size
 * mask under the guide root, then runs one frame and one rebuild, so each test starts with a valid
 * mesh. From there a test changes the target, runs a frame so the mask notices, and calls Rebuild
 * itself before it reads the mesh. Expected positions come from a 100 x 50 target centred on (200,
 * 100).
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

public sealed class GuideHighlightMaskTests : ScreenTestBed
{
    private readonly GuideHighlightMask _mask;
    private readonly RectTransform _target;

    public GuideHighlightMaskTests()
    {
        var manager = Manager;
        var button = new SceneObject("button", typeof(RectTransform));
        _target = (RectTransform)button.Transform;
        _target.SetParent(manager.ContentRoot, false);
        _target.SizeDelta = new Vector2(100, 50);
        _target.AnchoredPosition = new Vector2(200, 100);
        button.AddComponent<Image>();

        var maskObject = new SceneObject("mask", typeof(RectTransform));
        var rect = (RectTransform)maskObject.Transform;
        rect.SetParent(manager.GuideRoot, false);
        // Anchors at both corners with no size delta make the mask cover the whole guide root, so
        // the bands reach its edges.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        _mask = maskObject.AddComponent<GuideHighlightMask>();
        _mask.Color = new Color(0, 0, 0, 0.5f);
        _mask.targetRectTransform = _target;
        // The order matters: the frame lets the mask read its target, and the rebuild then turns
        // that into vertices.
        Rt.Step();
        _mask.Rebuild();
    }

    /// <summary>
    /// Takes a point relative to the target's pivot through world space to the screen, using the
    /// mask's own camera so that it matches the camera passed to the raycast check.
    /// </summary>
    private Vector2 ScreenOf(Vector2 localInTarget) =>
        RectTransformUtility.WorldToScreenPoint(_mask.uiCamera, _target.TransformPoint(new Vector3(localInTarget, 0)));

    [Fact]
    public void The_mesh_is_four_bands_around_a_hole_over_the_target()
    {
        Assert.True(_mask._isValid);
        Assert.Same(Manager.uiCamera, _mask.uiCamera);
        Assert.Equal(new Vector2(100, 50), _mask._targetSize);
        Assert.Equal(new Vector2(200, 100), _mask._targetCenter, new Vector2Comparer(0.01f));
        var v = _mask.MeshVertices;
        // Four bands of four vertices each, and two triangles of three indices for each band: 4 x
        // 4 = 16 and 4 x 6 = 24. The bands therefore start at vertices 0, 4, 8 and 12.
        Assert.Equal(16, v.Count);
        Assert.Equal(24, _mask.MeshIndices.Count);
        var r = ((RectTransform)_mask.Transform).Rect;
        // left band from the mask's left edge to the hole's left edge; the hole spans 150..250 x 75..125
        Assert.Equal(new Vector3(r.XMin, r.YMin, 0), v[0].Position);
        Assert.Equal(150f, v[2].Position.X, 2);
        Assert.Equal(125f, v[4].Position.Y, 2);   // above the hole starts at its top
        Assert.Equal(250f, v[8].Position.X, 2);   // the right band starts at its right edge
        Assert.Equal(75f, v[13].Position.Y, 2);   // below the hole ends at its bottom
        Assert.All(v, x => Assert.Equal((Color32)_mask.Color, x.Color));
    }

    [Fact]
    public void An_unchanged_target_rebuilds_nothing_and_a_moved_one_rebuilds_once()
    {
        // The constructor has already rebuilt the mesh, so a frame with the target at rest must
        // leave it clean.
        Rt.Step();
        Assert.False(_mask.IsVerticesDirty);
        _target.AnchoredPosition = new Vector2(-100, 0);
        Rt.Step();
        Assert.True(_mask.IsVerticesDirty);
        _mask.Rebuild();
        Assert.Equal(new Vector2(-100, 0), _mask._targetCenter, new Vector2Comparer(0.01f));
    }

    /// <summary>
    /// Columns are hole on, target active, x and y from the target's centre, and the expected hit.
    /// The half size is 50 x 25, so (49, 24) is just inside, while x = 60 and y = -40 are outside.
    /// </summary>
    public static TheoryData<bool, bool, float, float, bool> Clicks => new()
    {
        // hole on, target active: hit (blocked) outside the target only
        { true, true, 0, 0, false },
        { true, true, 49, 24, false },
        { true, true, 60, 0, true },
        { true, true, 0, -40, true },
        // hole off: the mask is hit everywhere, inside the target as well
        { false, true, 0, 0, true },
        { false, true, 300, 0, true },
        // target inactive: the mask blocks nothing
        { true, false, 0, 0, false },
        { true, false, 300, 0, false },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Clicks_pass_only_through_the_hole(bool hole, bool targetActive, float x, float y, bool hit)
    {
        _mask.raycastTargetRect = hole;
        var point = ScreenOf(new Vector2(x, y));
        _target.SceneObject.SetActive(targetActive);
        Assert.Equal(hit, _mask.IsRaycastLocationValid(point, _mask.uiCamera));
    }

    public static TheoryData<float, float> Pivots => new() { { 0, 1 }, { 1, 0 }, { 0.25f, 0.75f } };

    [Theory]
    [MemberData(nameof(Pivots))]
    public void The_hole_is_centred_on_the_targets_rectangle_wherever_its_pivot_is(float px, float py)
    {
        // The rectangle stays where it was: its pivot moves within it, and the anchored position with the pivot.
        _target.Pivot = new Vector2(px, py);
        // For pivot (0, 1) the shift is (-50, 25), giving an anchored position of (150, 125) while
        // the centre stays at (200, 100).
        _target.AnchoredPosition = new Vector2(200, 100) + new Vector2(px - 0.5f, py - 0.5f) * _target.SizeDelta;
        Rt.Step();
        _mask.Rebuild();
        Assert.Equal(new Vector2(200, 100), _mask._targetCenter, new Vector2Comparer(0.01f));
        var v = _mask.MeshVertices;
        Assert.Equal(150f, v[2].Position.X, 2);
        Assert.Equal(250f, v[8].Position.X, 2);
        Assert.Equal(125f, v[4].Position.Y, 2);
        Assert.Equal(75f, v[13].Position.Y, 2);
    }

    [Fact]
    public void A_target_that_goes_inactive_empties_the_mesh_until_it_is_back()
    {
        _target.SceneObject.SetActive(false);
        Rt.Step();
        Assert.False(_mask._isValid);
        // The frame only marks the mask invalid; the old vertices go when the mesh is rebuilt.
        // Coming back takes the same two steps.
        _mask.Rebuild();
        Assert.Empty(_mask.MeshVertices);
        _target.SceneObject.SetActive(true);
        Rt.Step();
        _mask.Rebuild();
        Assert.Equal(16, _mask.MeshVertices.Count);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant can guarantee here.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
