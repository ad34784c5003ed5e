using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Core;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

public sealed class TooltipTests : ScreenTestBed
{
    private readonly TooltipManager _manager;

    public TooltipTests()
    {
        _manager = Manager.TooltipRoot!.GetComponent<TooltipManager>()!;
        Rt.Step(0.05f);
    }

    private static UIDefaultTooltipView View => (UIDefaultTooltipView)TooltipManager.m_currentTooltip!;

    private static float Alpha => View.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void The_layer_root_carries_the_live_manager()
    {
        Assert.NotNull(_manager);
        Assert.Same(_manager, TooltipManager.m_instance);
        Assert.Single(Manager.TooltipRoot!.SceneObject.GetComponents<TooltipManager>());
    }

    [Fact]
    public void Hide_before_any_show_does_nothing()
    {
        TooltipManager.Hide();
        Assert.Null(TooltipManager.m_currentTooltip);
        Rt.Step();
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_tip_waits_then_fades_and_scales_in_with_its_text()
    {
        TooltipManager.Show("hello");
        var view = View;
        Assert.Same(Manager.TooltipRoot!.Transform, view.Transform.Parent);
        Assert.Equal(GameUtil.UILayer, view.SceneObject.Layer);
        Assert.True(view.SceneObject.ActiveSelf);
        // The wait ends between 0.25 s and 0.35 s: here text and alpha are still blank, and after
        // the next 0.1 s the text is set.
        Run(0.25f);
        Assert.Equal("", view.m_tooltipText!.text);
        Assert.Equal(0f, Alpha);
        Run(0.1f);
        Assert.Equal("hello", view.m_tooltipText.text);
        Assert.False(view.m_tooltipImageObj!.ActiveSelf); // no picture
        Run(0.2f);
        Assert.Equal(1f, Alpha);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
        Assert.False(view.m_isAnim);
    }

    [Fact]
    public void Show_then_hide_within_the_wait_never_shows_the_text()
    {
        TooltipManager.Show("never");
        Run(0.1f);
        TooltipManager.Hide();
        Run(0.5f);
        Assert.Equal("", View.m_tooltipText!.text);
        Assert.False(View.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hiding_during_the_fade_in_fades_out_from_where_it_stood_in_the_remaining_time()
    {
        TooltipManager.Show("tip");
        // Stepping until the text appears finds the end of the wait without fixing its length
        // here. The cap of 20 steps lets a tip that stays blank fail the range check below instead
        // of looping forever.
        for (int i = 0; i < 20 && View.m_tooltipText!.text != "tip"; i++) Rt.Step(0.05f); // the wait ends: the fade-in starts
        Rt.Step(0.05f);
        float alpha = Alpha;
        Assert.InRange(alpha, 0.2f, 0.5f);
        TooltipManager.Hide();
        Assert.Equal(0.1f, View.m_animTimer, 4);
        Assert.Equal(alpha, View.m_startAlpha);
        // The fade-out is still running after 0.03 s and over by 0.06 s, so it takes about as long
        // as the fade-in had run, not a whole fade.
        Rt.Step(0.03f);
        Assert.True(View.SceneObject.ActiveSelf);
        Rt.Step(0.03f);
        Assert.False(View.SceneObject.ActiveSelf);
        Assert.Equal(0f, Alpha);
        Assert.Equal(0.87f, View.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_picture_is_shown_at_its_own_size_and_the_view_is_reused()
    {
        var texture = new Texture2D(40, 30);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 40, 30), new Vector2(0.5f, 0.5f));
        TooltipManager.Show(sprite, "with picture");
        var view = View;
        Run(0.35f);
        Assert.True(view.m_tooltipImageObj!.ActiveSelf);
        Assert.Same(sprite, view.m_tooltipImage!.Sprite);
        Assert.Equal(new Vector2(40, 30), ((RectTransform)view.m_tooltipImage.Transform).SizeDelta);
        // Since the view is reused, a text-only tip has to switch off the picture left by the tip
        // before it.
        TooltipManager.Show("text only");
        Assert.Same(view, View);
        Run(0.35f);
        Assert.False(view.m_tooltipImageObj.ActiveSelf);
    }

    /// <summary>The child's rectangle as insets from the view's edges: left, right, bottom, top.</summary>
    private static (float Left, float Right, float Bottom, float Top) Insets(Transform child)
    {
        var view = (RectTransform)View.Transform;
        var rect = (RectTransform)child;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var low = view.InverseTransformPoint(corners[0]);
        var high = view.InverseTransformPoint(corners[2]);
        var r = view.Rect;
        return (low.X - r.XMin, r.XMax - high.X, low.Y - r.YMin, r.YMax - high.Y);
    }

    [Theory]
    [InlineData("短")]
    [InlineData("引导遮罩：只留下「变灰」按钮")]
    public void The_tip_fits_its_text_with_even_padding(string text)
    {
        TooltipManager.Show(text);
        Run(0.6f);
        var label = View.m_tooltipText!;
        var (left, right, bottom, top) = Insets(label.Transform);
        Assert.True(left > 4 && Math.Abs(left - right) < 0.5f, $"left {left}, right {right}");
        Assert.True(bottom > 4 && Math.Abs(bottom - top) < 0.5f, $"bottom {bottom}, top {top}");
        Assert.Equal(label.PreferredWidth, ((RectTransform)label.Transform).Rect.Width, 1);
        label.Rebuild();
        Assert.Equal(1, label.CachedTextGenerator.LineCount);
    }

    [Fact]
    public void A_picture_stands_left_of_the_text_inside_the_same_padding()
    {
        var sprite = Sprite.Create(new Texture2D(40, 30), new Rect(0, 0, 40, 30), new Vector2(0.5f, 0.5f));
        TooltipManager.Show(sprite, "with picture");
        Run(0.6f);
        var picture = Insets(View.m_tooltipImage!.Transform);
        var text = Insets(View.m_tooltipText!.Transform);
        Assert.Equal(picture.Left, text.Right, 1);
        Assert.True(text.Left > picture.Left + 40, $"the text starts at {text.Left}, right of the picture at {picture.Left}");
    }

    [Fact]
    public void A_destroyed_manager_makes_the_static_calls_do_nothing()
    {
        EngineObject.DestroyImmediate(_manager);
        TooltipManager.Show("x");
        TooltipManager.Hide();
        Assert.Null(TooltipManager.m_instance);
        Assert.Null(TooltipManager.m_currentTooltip);
    }
}
