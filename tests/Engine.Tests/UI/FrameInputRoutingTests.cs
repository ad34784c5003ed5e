/*
 * Feeds scripted mouse and key changes to the static Input and lets the event system read them
 * when the runtime steps. Several changes can be queued before one Step, and the tests check that
 * they are replayed in order, with presses at the position where they happened. Probe, placed on a
 * button by AddButton, records the callbacks it receives, so the expected result is mostly a list
 * of names in order. Input is reset and attached before a test and detached and reset after it,
 * because its state outlives the test.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The event system reading the frame's input: taps shorter than a frame, and submit to the selected control.</summary>
public sealed class FrameInputRoutingTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly ScriptedInputSource _source = new();

    public FrameInputRoutingTests()
    {
        Engine.Input.Reset();
        Engine.Input.Source = _source;
        Engine.Input.AttachToFrameLoop();
        // Makes the event system take its pointer and submit events from Input during a step.
        _ui.Events.ReadsInput = true;
    }

    public void Dispose()
    {
        Engine.Input.DetachFromFrameLoop();
        Engine.Input.Reset();
        _ui.Dispose();
    }

    /// <summary>
    /// Records the handler calls in the order they arrive, which the tests compare as a whole so
    /// that missing, extra or swapped events all fail.
    /// </summary>
    public sealed class Probe : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, ISubmitHandler
    {
        public readonly List<string> Seen = new();
        public void OnPointerClick(PointerEventData e) => Seen.Add("click");
        public void OnPointerDown(PointerEventData e) => Seen.Add("down");
        public void OnPointerUp(PointerEventData e) => Seen.Add("up");
        public void OnSubmit(BaseEventData e) => Seen.Add("submit");
    }

    /// <summary>
    /// The Image gives the pointer something to hit, and the Selectable lets a press select the
    /// object, which submit depends on. The button reaches 50 units to each side of its position.
    /// </summary>
    private Probe AddButton(string name, Vector2 at)
    {
        var probe = UiFixture.Add<Probe>(_ui.Root, name, at, new Vector2(100, 100));
        probe.SceneObject.AddComponent<Image>();
        probe.SceneObject.AddComponent<Selectable>();
        return probe;
    }

    [Fact]
    public void A_press_and_release_before_one_frame_clicks_where_it_went_down()
    {
        var probe = AddButton("b", Vector2.Zero);
        _source.MousePosition = UiFixture.Screen(Vector2.Zero);
        _source.PressMouseButton(0);
        // Released after the pointer already left the button: the press still went down on it.
        _source.MousePosition = UiFixture.Screen(new Vector2(30, 0));
        // At x = 30 the pointer is still within the button's 50 units, so press and release share
        // a target and count as a click.
        _source.ReleaseMouseButton(0);
        _ui.Runtime.Step();
        Assert.Equal(new[] { "down", "up", "click" }, probe.Seen);
        // A second step without new input must not replay the tap.
        _ui.Runtime.Step();
        Assert.Equal(3, probe.Seen.Count);
    }

    [Fact]
    public void Two_taps_before_one_frame_click_each_where_it_happened()
    {
        var left = AddButton("left", new Vector2(-300, 0));
        var right = AddButton("right", new Vector2(300, 0));
        _source.MousePosition = UiFixture.Screen(new Vector2(-300, 0));
        _source.PressMouseButton(0);
        _source.ReleaseMouseButton(0);
        _source.MousePosition = UiFixture.Screen(new Vector2(300, 0));
        _source.PressMouseButton(0);
        _source.ReleaseMouseButton(0);
        // And away again before the frame, as a release and a move within one frame.
        _source.MousePosition = UiFixture.Screen(new Vector2(0, 200));
        // All changes are handled in this one step. Using only the latest position, (0, 200),
        // would hit neither button.
        _ui.Runtime.Step();
        Assert.Equal(new[] { "down", "up", "click" }, left.Seen);
        Assert.Equal(new[] { "down", "up", "click" }, right.Seen);
    }

    [Fact]
    public void A_quick_second_press_of_a_held_button_lets_go_first_then_presses_again()
    {
        var probe = AddButton("b", Vector2.Zero);
        _source.MousePosition = UiFixture.Screen(Vector2.Zero);
        _source.PressMouseButton(0);
        _ui.Runtime.Step();
        // The button is held when the frame begins, so the release belongs to the first press and
        // must be handled before the new one. The opposite order would lose the first click or end
        // with the button up.
        _source.ReleaseMouseButton(0);
        _source.PressMouseButton(0);
        _ui.Runtime.Step();
        Assert.True(Engine.Input.GetMouseButtonUpBeforeDown(0));
        Assert.Equal(new[] { "down", "up", "click", "down" }, probe.Seen);
    }

    [Fact]
    public void Return_submits_to_the_last_pressed_selectable_and_a_press_elsewhere_clears_it()
    {
        var first = AddButton("first", new Vector2(-300, 0));
        var second = AddButton("second", new Vector2(300, 0));
        // Nothing is selected yet, so this Return must reach neither button.
        _source.PressKey(KeyCode.Return);
        _ui.Runtime.Step();
        // The key has to come up here, or the next PressKey would not be a new press.
        _source.ReleaseKey(KeyCode.Return);
        Assert.Null(_ui.Events.CurrentSelectedGameObject);

        _ui.Click(UiFixture.Screen(new Vector2(300, 0)));
        Assert.Same(second.SceneObject, _ui.Events.CurrentSelectedGameObject);
        _source.PressKey(KeyCode.Return);
        _ui.Runtime.Step();
        Assert.Equal(new[] { "down", "up", "click", "submit" }, second.Seen);
        Assert.Empty(first.Seen);

        // No button lies at (0, 200), and a press on empty space clears the selection.
        _ui.Click(UiFixture.Screen(new Vector2(0, 200)));
        Assert.Null(_ui.Events.CurrentSelectedGameObject);
        _source.ReleaseKey(KeyCode.Return);
        _source.PressKey(KeyCode.Return);
        _ui.Runtime.Step();
        // Looks only at entries equal to "submit": there is still just the one from before, so the
        // second Return went nowhere.
        Assert.Single(second.Seen, "submit");
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_down_and_up_in_one_frame()
    {
        _source.PressKey(KeyCode.A);
        _source.ReleaseKey(KeyCode.A);
        // Down and up are both reported for this frame, while GetKey gives the state at its end,
        // which is released.
        _ui.Runtime.Step();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.A));
        Assert.True(Engine.Input.GetKeyUp(KeyCode.A));
        Assert.False(Engine.Input.GetKey(KeyCode.A));
    }
}
