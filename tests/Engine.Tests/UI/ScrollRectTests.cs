/*
 * Checks vertical scrolling of a 1000-unit content in a 300-unit view: normalised position,
 * inertia and elastic return. The constructor builds the scroll view for each test and steps one
 * frame before the test begins. Tests then move the content by pointer events, by property or
 * directly, and step the runtime to let the scroll view react.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    public ScrollRectTests()
    {
        _scroll = UiFixture.Add<ScrollRect>(_ui.Root, "scroll", Vector2.Zero, new Vector2(200, 300));
        _scroll.SceneObject.AddComponent<Image>();
        _scroll.Horizontal = false;
        var content = UiFixture.Add<Image>(_scroll.RectTransform!, "content", Vector2.Zero, new Vector2(200, 1000));
        _content = content.RectTransform!;
        // Anchored and pivoted at the top edge, so an anchored y of 0 shows the start and growing
        // y scrolls down. The stretched width follows the view.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = new Vector2(0, 1000);
        _content.AnchoredPosition = Vector2.Zero;
        _scroll.Content = _content;
        _ui.Runtime.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void NormalisedPositionIsOneAtTopAndZeroAtBottom()
    {
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3);
        _scroll.VerticalNormalizedPosition = 0f;
        // The scrollable distance is 1000 - 300 = 700.
        Assert.Equal(700f, _content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void FlickKeepsMovingWithInertiaThenSlowsAndStops()
    {
        var start = UiFixture.Screen(Vector2.Zero);
        _ui.Events.ProcessPointer(-1, start, pressed: true, released: false);
        for (int i = 1; i <= 5; i++)
        {
            // The pointer moves 20 pixels before each step, so each frame sees a displacement to
            // derive velocity from: roughly 20 * 60 = 1200 pixels a second.
            _ui.Events.ProcessPointer(-1, start + new Vector2(0, 20 * i), false, false);
            _ui.Runtime.Step(1f / 60f);
        }
        _ui.Events.ProcessPointer(-1, start + new Vector2(0, 100), false, released: true);
        float atRelease = _content.AnchoredPosition.Y;
        Assert.True(_scroll.Velocity.Y > 0);
        _ui.Runtime.Steps(10, 1f / 60f);
        float later = _content.AnchoredPosition.Y;
        Assert.True(later > atRelease, "inertia carries the content on");
        _ui.Runtime.Steps(600, 1f / 60f);
        // Exactly zero after ten seconds: the velocity must end at rest and not just shrink
        // towards it. The range check below then requires the content to stop within its limits.
        Assert.Equal(0f, _scroll.Velocity.Y);
        Assert.InRange(_content.AnchoredPosition.Y, 0f, 700f);
    }

    [Fact]
    public void ElasticBoundsPullContentBackAfterOverscroll()
    {
        _content.AnchoredPosition = new Vector2(0, -150); // dragged past the top
        // Two seconds of frames with no pointer held give the content time to come back to the top
        // edge.
        _ui.Runtime.Steps(120, 1f / 60f);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);
    }
}
