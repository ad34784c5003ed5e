/*
 * Checks how a CanvasController fades the images below it and what it leaves behind in their
 * colours, the raycaster and the object's active state. Screen builds an inactive hierarchy with
 * the controller on its root; a test then activates it, starts a fade and steps the runtime by
 * fixed times to compare alphas along the way and at the end. The expected values rest on the
 * default fade length of 0.4 s and on the shared colour Own.
 */
using Engine;
using Engine.UI;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

public sealed class CanvasControllerTests : IDisposable
{
    /// <summary>
    /// Alpha is 0.8 rather than 1, so a fade that ended at full opacity instead of the image's own
    /// alpha would be noticed.
    /// </summary>
    private static readonly Color Own = new(1, 0.5f, 0.25f, 0.8f);
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    private static Image AddImage(SceneObject parent, string name)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        o.Transform.SetParent(parent.Transform, false);
        var image = o.AddComponent<Image>();
        image.Color = Own;
        return image;
    }

    /// <summary>A screen object with a raycaster and two images, its controller added while it is inactive.</summary>
    private static (CanvasController Controller, Image A, Image B, GraphicRaycaster Raycaster) Screen(bool autoFade = true)
    {
        var root = new SceneObject("screen", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var a = AddImage(root, "a");
        var b = AddImage(root, "b");
        // Inactive before the controller is added, so that AutoFade is set before the first enable
        // can act on it.
        root.SetActive(false);
        var controller = root.AddComponent<CanvasController>();
        controller.AutoFade = autoFade;
        return (controller, a, b, root.GetComponent<GraphicRaycaster>()!);
    }

    [Fact]
    public void Enabling_fades_in_on_unscaled_time_with_clicks_blocked_until_the_end()
    {
        var (controller, a, _, raycaster) = Screen();
        // Were the fade on scaled time, a step of 0.1 s would count as 0.01 s and give alpha 0.02
        // instead of the 0.2 expected below.
        Time.TimeScale = 0.1f;
        controller.SceneObject.SetActive(true);
        Assert.Equal(2, controller.FadableComponents.Count);
        // No frame has run yet, so the step taken during the enable has no time to add and the
        // alpha is still 0.
        Assert.Equal(0f, a.Color.A);
        Assert.False(raycaster.Enabled);
        _rt.Step(0.1f);
        Assert.Equal(Own.A * 0.1f / 0.4f, a.Color.A, 4);
        Assert.Equal((Own.R, Own.G), (a.Color.R, a.Color.G));
        _rt.Steps(5, 0.1f); // four steps of 0.1 leave a rounding sliver of the 0.4 s, so one more
        Assert.Equal(Own, a.Color);
        Assert.True(raycaster.Enabled);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_fade_in_of_no_length_is_complete_in_its_first_step()
    {
        var (controller, a, _, raycaster) = Screen(autoFade: false);
        controller.SceneObject.SetActive(true);
        // No frame is stepped afterwards: the first step runs inside the call and already finishes
        // the fade.
        controller.FadeIn(0);
        Assert.Equal(Own, a.Color);
        Assert.True(raycaster.Enabled);
    }

    [Fact]
    public void A_graphic_inactive_at_the_start_stays_transparent_and_gets_its_colour_at_the_end()
    {
        var (controller, a, b, _) = Screen(autoFade: false);
        controller.SceneObject.SetActive(true);
        b.SceneObject.SetActive(false);
        controller.FadeIn(0.4f);
        _rt.Steps(2, 0.1f);
        Assert.Equal(0f, b.Color.A);
        Assert.True(a.Color.A > 0);
        _rt.Steps(4, 0.1f);
        // The object of b is still inactive here; the end of the fade sets its colour all the
        // same.
        Assert.Equal(Own, b.Color);
    }

    [Fact]
    public void A_fade_out_ends_with_the_object_inactive_in_its_own_colours_and_the_next_enable_fades_in_again()
    {
        var (controller, a, _, raycaster) = Screen();
        controller.SceneObject.SetActive(true);
        _rt.Steps(5, 0.1f);
        // The first step runs in the call, with the last frame's time step (0.1 s).
        controller.FadeOut();
        // A quarter of the fade is done: 0.8 * 0.75 = 0.6. The next step brings it to 0.3 s and
        // 0.8 * 0.25 = 0.2.
        Assert.Equal(Own.A * (1 - 0.1f / 0.4f), a.Color.A, 3);
        _rt.Step(0.2f);
        Assert.Equal(Own.A * (1 - 0.3f / 0.4f), a.Color.A, 3);
        _rt.Steps(3, 0.1f);
        Assert.False(controller.SceneObject.ActiveSelf);
        Assert.Equal(Own, a.Color);
        Assert.False(raycaster.Enabled); // AutoFade: the next fade-in turns it back on
        controller.SceneObject.SetActive(true);
        Assert.Equal(Own.A * 0.1f / 0.4f, a.Color.A, 4); // from transparent, one step in
        _rt.Steps(5, 0.1f);
        Assert.True(raycaster.Enabled);

        // Without AutoFade no fade-in follows the next enable, so the fade-out itself has to leave
        // the raycaster on.
        controller.AutoFade = false;
        controller.FadeOut(0.1f);
        _rt.Steps(2, 0.1f);
        Assert.False(controller.SceneObject.ActiveSelf);
        Assert.True(raycaster.Enabled);
    }

    [Fact]
    public void A_fade_cut_off_by_deactivation_restores_full_colours_and_the_raycaster()
    {
        var (controller, a, _, raycaster) = Screen();
        controller.SceneObject.SetActive(true);
        _rt.Step(0.1f);
        controller.SceneObject.SetActive(false);
        Assert.Equal(Own, a.Color);
        Assert.True(raycaster.Enabled);
        controller.FadeIn();
        // Had the fade started, its first step would have lowered the alpha from 0.8.
        Assert.Equal(Own, a.Color); // an inactive object does not fade
    }

    [Fact]
    public void An_exclusive_child_controller_keeps_its_graphics_from_the_parent()
    {
        var root = new SceneObject("parent", typeof(RectTransform));
        root.SetActive(false);
        var own = AddImage(root, "own");
        var childObject = new SceneObject("child", typeof(RectTransform));
        childObject.Transform.SetParent(root.Transform, false);
        var held = AddImage(childObject, "held");
        var child = childObject.AddComponent<CanvasController>();
        child.AutoFade = false;
        // Marks the child as sole owner of its graphics, so the parent's collection holds "own"
        // but not "held".
        child.ExclusiveController = true;
        var parent = root.AddComponent<CanvasController>();
        parent.AutoFade = false;
        root.SetActive(true);
        parent.Initialise(true);
        Assert.Equal(new[] { own }, parent.FadableComponents.Select(f => f.EncapsulatedComponent));
        parent.FadeIn(1f);
        Assert.Equal(0f, own.Color.A);
        // The parent's fade has made its own image transparent, while the child's image keeps its
        // colour.
        Assert.Equal(Own, held.Color);
        // This root was built without a GraphicRaycaster.
        Assert.False(parent.IsRaycaster);
    }
}
