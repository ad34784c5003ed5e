/*
 * Checks which object receives a pointer event and in what order its handlers run. Each test lays
 * out objects with an Image, which gives the raycast something to hit, then drives the event
 * system through the fixture's Click or through ProcessPointer. Probe records each callback by
 * name, so a test compares a list of words with the expected sequence. Canvas position zero is the
 * screen centre, 640 pixels from the left edge.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventRoutingTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Logs callbacks in arrival order. The list is not cleared between steps, so later assertions
    /// see earlier events too.
    /// </summary>
    public sealed class Probe : Behaviour, IPointerClickHandler, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Seen = new();
        public void OnPointerClick(PointerEventData e) => Seen.Add("click");
        public void OnPointerDown(PointerEventData e) => Seen.Add("down");
        public void OnBeginDrag(PointerEventData e) => Seen.Add("begin");
        public void OnDrag(PointerEventData e) => Seen.Add("drag");
        public void OnEndDrag(PointerEventData e) => Seen.Add("end");
        public void OnPointerEnter(PointerEventData e) => Seen.Add("enter");
        public void OnPointerExit(PointerEventData e) => Seen.Add("exit");
    }

    /// <summary>
    /// Accepts points left of the screen's middle, so one object can be hit on one half and missed
    /// on the other.
    /// </summary>
    public sealed class OnlyLeftHalf : Behaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => screenPoint.X < 640;
    }

    [Fact]
    public void ClickReachesButtonAndBubblesToNearestHandler()
    {
        var button = UiFixture.Add<Button>(_ui.Root, "button", Vector2.Zero, new Vector2(200, 100));
        button.SceneObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // A label on top of the button has no handler: the click goes up to the button.
        var label = UiFixture.Add<Image>(button.RectTransform!, "label", Vector2.Zero, new Vector2(50, 20));
        _ui.Click(UiFixture.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
        // The button reaches 100 units either side of the centre, so a click at 300 misses it and
        // the count stays at 1.
        _ui.Click(UiFixture.Screen(new Vector2(300, 0)));
        Assert.Equal(1, clicks);
        Assert.NotNull(label);
    }

    [Fact]
    public void LaterSiblingIsHitFirst()
    {
        var below = UiFixture.Add<Probe>(_ui.Root, "below", Vector2.Zero, new Vector2(100, 100));
        below.SceneObject.AddComponent<Image>();
        var above = UiFixture.Add<Probe>(_ui.Root, "above", Vector2.Zero, new Vector2(100, 100));
        above.SceneObject.AddComponent<Image>();
        _ui.Click(UiFixture.Screen(Vector2.Zero));
        Assert.Contains("click", above.Seen);
        Assert.DoesNotContain("click", below.Seen);
        // Both objects cover the same area. Once the upper image stops being a raycast target, the
        // same click has to fall through to the lower one.
        above.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        _ui.Click(UiFixture.Screen(Vector2.Zero));
        Assert.Contains("click", below.Seen);
    }

    [Fact]
    public void DragPastThresholdCancelsClick()
    {
        var probe = UiFixture.Add<Probe>(_ui.Root, "p", Vector2.Zero, new Vector2(300, 300));
        probe.SceneObject.AddComponent<Image>();
        var start = UiFixture.Screen(Vector2.Zero);
        _ui.Events.ProcessPointer(-1, start, pressed: true, released: false);
        _ui.Events.ProcessPointer(-1, start + new Vector2(5, 0), false, false); // under the threshold
        Assert.DoesNotContain("begin", probe.Seen);
        // A move of 5 pixels is not yet a drag and one of 30 is. The crossing move raises both
        // begin and drag in a single call.
        _ui.Events.ProcessPointer(-1, start + new Vector2(30, 0), false, false);
        _ui.Events.ProcessPointer(-1, start + new Vector2(30, 0), false, released: true);
        // The release ends the drag and raises no click. There is no exit either, as 30 pixels
        // stays inside the 300-wide probe.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "end" }, probe.Seen);
    }

    [Fact]
    public void FiltersHiddenLayerAndInactiveObjectsStopHits()
    {
        var probe = UiFixture.Add<Probe>(_ui.Root, "p", Vector2.Zero, new Vector2(400, 100));
        probe.SceneObject.AddComponent<Image>();
        probe.SceneObject.AddComponent<OnlyLeftHalf>();
        _ui.Click(UiFixture.Screen(new Vector2(100, 0)));
        // Canvas x of 100 is screen x 740: inside the 400-wide image but turned down by the
        // filter.
        Assert.DoesNotContain("click", probe.Seen);
        _ui.Click(UiFixture.Screen(new Vector2(-100, 0)));
        // This overload counts elements equal to "click", so the enter and down entries in the
        // list do not matter. The count must stay at one through the blocked clicks that follow.
        Assert.Single(probe.Seen, "click");

        probe.SceneObject.Layer = 8; // the hidden layer is not drawn by the UI camera
        _ui.Click(UiFixture.Screen(new Vector2(-100, 0)));
        Assert.Single(probe.Seen, "click");
        // Each obstacle is lifted before the next is set up, so every blocked click is stopped by
        // one cause only.
        probe.SceneObject.Layer = 5;

        var group = probe.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        _ui.Click(UiFixture.Screen(new Vector2(-100, 0)));
        Assert.Single(probe.Seen, "click");
        group.BlocksRaycasts = true;

        probe.SceneObject.SetActive(false);
        _ui.Click(UiFixture.Screen(new Vector2(-100, 0)));
        // The object is made active again before the assertion, but the click happened while it
        // was inactive.
        probe.SceneObject.SetActive(true);
        Assert.Single(probe.Seen, "click");
    }

    [Fact]
    public void EnterAndExitFollowThePointer()
    {
        var probe = UiFixture.Add<Probe>(_ui.Root, "p", Vector2.Zero, new Vector2(100, 100));
        probe.SceneObject.AddComponent<Image>();
        _ui.Events.ProcessPointer(-1, UiFixture.Screen(Vector2.Zero), false, false);
        _ui.Events.ProcessPointer(-1, UiFixture.Screen(new Vector2(10, 0)), false, false);
        _ui.Events.ProcessPointer(-1, UiFixture.Screen(new Vector2(500, 0)), false, false);
        // The second move stays within the 50-unit half width and must not raise another enter;
        // the third leaves the probe.
        Assert.Equal(new[] { "enter", "exit" }, probe.Seen);
    }
}
