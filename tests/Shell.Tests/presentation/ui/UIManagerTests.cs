/*
 * Checks how the UI manager builds or adopts its layer roots, places objects under them and runs
 * the modal dimmer. Adding the component sets the layers up at once, reusing rectangles of the
 * right name and creating the others. The dimmer is held by a count: shows raise it, hides lower
 * it, and the dimmer goes off only when it reaches 0, with an optional timed fade. The current
 * manager is cached behind UIManager.Instance, which builds a new canvas after the old one is
 * destroyed.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

public sealed class UIManagerTests : ScreenTestBed
{
    /// <summary>
    /// Names come in sibling order, which is the order the canvas draws them in, so comparing the
    /// arrays checks stacking as well as presence.
    /// </summary>
    private static string[] Children(Transform t) =>
        Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name).ToArray();

    [Fact]
    public void The_built_canvas_has_its_layer_tree_in_drawing_order_and_a_hidden_dimmer()
    {
        var m = Manager;
        Assert.Equal("Canvas", m.SceneObject.Name);
        Assert.NotNull(m.uiCamera);
        Assert.NotNull(m.SceneObject.GetComponent<GraphicRaycaster>());
        Assert.Equal(new[] { "UICamera", "Content", "Dialog", "Guide", "Waiting", "Tooltip", "Alert" }, Children(m.Transform));
        Assert.Equal(new[] { "HUD4Battle", "HUD" }, Children(m.ContentRoot!));
        Assert.Equal(new[] { "HUD4Building" }, Children(m.HUDRoot!));
        Assert.Equal(new[] { "Modal" }, Children(m.DialogRoot!));
        Assert.False(m.m_modal!.ActiveSelf);
        Assert.Equal(new Color(0, 0, 0, 0.5f), m.defaultColor);
        var guide = m.GuideRoot!;
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (guide.AnchorMin, guide.AnchorMax, guide.OffsetMin, guide.OffsetMax));
        Assert.Equal(5, guide.SceneObject.Layer);
        Assert.Same(m, UIManager.Instance);
    }

    [Fact]
    public void Existing_roots_are_kept_and_reordered_and_a_plain_transform_of_a_layer_name_does_not_count()
    {
        // The roots are prepared before the UIManager component is added, because its set-up looks
        // for them at that moment. Their order here is Other, HUD, HUD4Battle, the reverse of what
        // the set-up must leave.
        var canvas = new SceneObject("MyCanvas", typeof(RectTransform), typeof(Canvas));
        var content = UIManager.FindOrCreate((RectTransform)canvas.Transform, "Content", out _);
        var other = new SceneObject("Other", typeof(RectTransform));
        other.Transform.SetParent(content, false);
        var hud = UIManager.FindOrCreate(content, "HUD", out _);
        var battle = UIManager.FindOrCreate(content, "HUD4Battle", out _);
        var plainDialog = new SceneObject("Dialog");
        plainDialog.Transform.SetParent(canvas.Transform, false);

        var m = canvas.AddComponent<UIManager>();
        Assert.Same(hud, m.HUDRoot);
        Assert.Same(battle, m.HUD4BattleRoot);
        Assert.Equal(new[] { "HUD4Battle", "HUD", "Other" }, Children(content));
        Assert.NotSame(plainDialog.Transform, m.DialogRoot);
        // The plain "Dialog" has no RectTransform, so it is passed over and left in place, and a
        // second child of that name is created beside it.
        Assert.Equal(2, Children(canvas.Transform).Count(n => n == "Dialog"));
        // Cached at its set-up, so Instance neither builds another canvas nor renames this one.
        Assert.Same(m, UIManager.Instance);
        Assert.Equal("MyCanvas", canvas.Name);
    }

    [Fact]
    public void Add_places_under_the_layer_at_the_origin_with_unit_scale_and_ignores_null()
    {
        var m = Manager;
        var o = new SceneObject("toast", typeof(RectTransform));
        o.Transform.LocalPosition = new Vector3(3, 4, 5);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        m.AddAlert(o);
        Assert.Same(m.AlertRoot, o.Transform.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One), (o.Transform.LocalPosition, o.Transform.LocalScale));
        // The casts only pick the overload. A null must be ignored by both the SceneObject and the
        // Transform form.
        m.AddWaiting((SceneObject?)null);
        m.AddDialog((Transform?)null);
        m.AddDialog(o.Transform);
        Assert.Same(m.DialogRoot, o.Transform.Parent);
    }

    [Fact]
    public void The_dimmer_is_counted_and_fades_over_three_tenths_of_a_second()
    {
        var m = Manager;
        var image = m.m_modalImage!;
        m.ShowModal(true);
        m.ShowModal(true);
        Assert.True(m.m_modal!.ActiveSelf);
        Assert.Equal(0f, image.Color.A);
        Rt.Step(0.15f);
        // The fade follows a sine over 0.3 s. Halfway, at 0.15 s, the alpha is 0.5 * sin(45°),
        // about 0.354, where a linear fade would give 0.25.
        Assert.Equal(0.5f * MathF.Sin(MathF.PI / 4), image.Color.A, 4);
        // Two shows and one hide leave the count at 1, so this hide starts no fade-out and the
        // fade-in runs on to 0.5.
        m.HideModal(true);
        Run(0.5f);
        Assert.True(m.m_modal.ActiveSelf);
        Assert.Equal(0.5f, image.Color.A);

        m.HideModal(true);
        Rt.Step(0.15f);
        Assert.Equal(0.5f * (1 - MathF.Sin(MathF.PI / 4)), image.Color.A, 4);
        Assert.True(m.m_modal.ActiveSelf);
        Rt.Step(0.2f);
        Assert.False(m.m_modal.ActiveSelf);
        // Once the fade-out has switched the dimmer off, its colour is back at full strength, so a
        // later show without a fade is not transparent.
        Assert.Equal(0.5f, image.Color.A);

        // At 0 the count stays 0 and each call hides again.
        m.HideModal(false);
        Assert.Equal(0, m.modalNum);
    }

    [Fact]
    public void A_show_during_a_fade_out_ends_it_so_the_held_dimmer_stays_on()
    {
        var m = Manager;
        m.ShowModal(false);
        m.HideModal(true);
        // The fade-out has 0.2 s left here. If the next show did not end it, it would switch the
        // dimmer off during the Run(0.5f) below.
        Rt.Step(0.1f);
        m.ShowModal(false);
        Run(0.5f);
        Assert.True(m.m_modal!.ActiveSelf);
        Assert.Equal(0.5f, m.m_modalImage!.Color.A);
        m.ForceHideModal(false);
        Assert.False(m.m_modal.ActiveSelf);
        Assert.Equal(0, m.modalNum);
    }

    [Fact]
    public void A_destroyed_canvas_is_forgotten_and_the_next_instance_builds_a_new_one()
    {
        var first = Manager;
        // Leaves the count at 1 when the canvas is destroyed, so the 0 read from the second
        // manager proves that the count is not carried over.
        first.ShowModal(false);
        EngineObject.DestroyImmediate(first.SceneObject);
        var second = UIManager.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(0, second.modalNum);
        Assert.Empty(Logs.Errors);
    }
}
