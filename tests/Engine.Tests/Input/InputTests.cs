/*
 * Drives the static Engine.Input from a ScriptedInputSource and checks what each frame reports. A
 * test changes the source, calls Engine.Input.Update to turn the changes into one frame, and then
 * asserts, so the order of these steps carries the meaning. The input state is shared by the
 * tests, which is why both the constructor and Dispose reset it. The last test leaves the updates
 * to the frame loop of a TestRuntime.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly ScriptedInputSource _source = new();

    public InputTests()
    {
        Engine.Input.Reset();
        Engine.Input.Source = _source;
    }

    public void Dispose() => Engine.Input.Reset();

    /// <summary>
    /// Checks the count first, so an unexpected second touch fails the test instead of going
    /// unnoticed.
    /// </summary>
    private static Touch OnlyTouch()
    {
        Assert.Equal(1, Engine.Input.TouchCount);
        return Engine.Input.GetTouch(0);
    }

    [Fact]
    public void The_left_button_becomes_finger_zero_through_its_phases()
    {
        _source.MousePosition = new Vector2(10f, 20f);
        Engine.Input.Update();
        // A mouse that only moves, with no button down, makes no touch.
        Assert.Equal(0, Engine.Input.TouchCount);

        _source.PressMouseButton(0);
        Engine.Input.Update();
        Assert.Equal(new Touch(0, new Vector2(10f, 20f), Vector2.Zero, TouchPhase.Began), OnlyTouch());

        _source.MousePosition = new Vector2(15f, 18f);
        Engine.Input.Update();
        // The delta is the new position minus that of the previous update: (15 - 10, 18 - 20) =
        // (5, -2).
        Assert.Equal(new Touch(0, new Vector2(15f, 18f), new Vector2(5f, -2f), TouchPhase.Moved), OnlyTouch());

        // Nothing changed since the last update, so the held finger turns Stationary with a zero
        // delta.
        Engine.Input.Update();
        Assert.Equal(new Touch(0, new Vector2(15f, 18f), Vector2.Zero, TouchPhase.Stationary), OnlyTouch());

        // Release and movement fall in the same frame. Ended wins over Moved, yet the touch still
        // carries the last step, (16 - 15, 18 - 18) = (1, 0).
        _source.ReleaseMouseButton(0);
        _source.MousePosition = new Vector2(16f, 18f);
        Engine.Input.Update();
        Assert.Equal(new Touch(0, new Vector2(16f, 18f), new Vector2(1f, 0f), TouchPhase.Ended), OnlyTouch());

        // An ended touch is reported for one frame only; after that index 0 is out of range.
        Engine.Input.Update();
        Assert.Equal(0, Engine.Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(0));
    }

    [Fact]
    public void A_click_between_two_frames_still_begins_and_ends_a_touch()
    {
        // Both events arrive before a single update. The touch is spread over two frames, Began
        // and then Ended, so that code watching phases misses neither.
        _source.PressMouseButton(0);
        _source.ReleaseMouseButton(0);

        Engine.Input.Update();
        Assert.Equal(TouchPhase.Began, OnlyTouch().Phase);
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        // The button is already up by the time of the update, so it counts as pressed this frame
        // but not as held.
        Assert.False(Engine.Input.GetMouseButton(0));

        Engine.Input.Update();
        Assert.Equal(TouchPhase.Ended, OnlyTouch().Phase);
        Assert.False(Engine.Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void Other_buttons_make_no_touch()
    {
        // Button 1 is still reported as a mouse button; it just does not feed the touch list.
        _source.PressMouseButton(1);
        Engine.Input.Update();

        Assert.Equal(0, Engine.Input.TouchCount);
        Assert.True(Engine.Input.GetMouseButton(1));
        Assert.True(Engine.Input.GetMouseButtonDown(1));

        _source.ReleaseMouseButton(1);
        Engine.Input.Update();
        Assert.True(Engine.Input.GetMouseButtonUp(1));
        Assert.False(Engine.Input.GetMouseButton(1));
    }

    [Fact]
    public void Keys_report_held_pressed_this_frame_and_released()
    {
        _source.PressKey(KeyCode.Escape);
        Engine.Input.Update();
        // Escape is pressed but BackKey is asked for, so this also ties the back key to Escape.
        Assert.True(Engine.Input.GetKey(Engine.Input.BackKey));
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Escape));

        // With the key still down, the second frame keeps GetKey true while GetKeyDown falls back
        // to false.
        Engine.Input.Update();
        Assert.True(Engine.Input.GetKey(KeyCode.Escape));
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Escape));

        _source.ReleaseKey(KeyCode.Escape);
        Engine.Input.Update();
        Assert.False(Engine.Input.GetKey(KeyCode.Escape));
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Escape));

        // Tapped between frames: seen as pressed, never as held.
        _source.PressKey(KeyCode.Backspace);
        _source.ReleaseKey(KeyCode.Backspace);
        Engine.Input.Update();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Backspace));
        Assert.False(Engine.Input.GetKey(KeyCode.Backspace));
    }

    [Fact]
    public void The_scroll_wheel_counts_for_one_frame()
    {
        _source.Scroll(2f);
        Engine.Input.Update();
        Assert.Equal(new Vector2(0f, 2f), Engine.Input.MouseScrollDelta);
        // The axis is a tenth of the raw wheel delta: 2 gives 0.2. The tolerance allows for float
        // rounding.
        Assert.Equal(0.2f, Engine.Input.GetAxis("Mouse ScrollWheel"), 1e-6f);

        // The source scrolled nothing more, so the delta must not carry over. An axis name that is
        // not known throws instead of reading as 0.
        Engine.Input.Update();
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse ScrollWheel"));
        Assert.Throws<ArgumentException>(() => Engine.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Scripted_touches_replace_the_mouse_touch()
    {
        _source.PressMouseButton(0);
        _source.Touches =
        [
            new Touch(0, new Vector2(100f, 100f), Vector2.Zero, TouchPhase.Moved),
            new Touch(1, new Vector2(300f, 100f), new Vector2(4f, 0f), TouchPhase.Began),
        ];

        Engine.Input.Update();

        // The left button is down too, but the count is 2 and not 3: touches from the source
        // suppress the one made from the mouse.
        Assert.Equal(2, Engine.Input.TouchCount);
        Assert.Equal(1, Engine.Input.GetTouch(1).FingerId);
        Assert.Equal(new Vector2(4f, 0f), Engine.Input.GetTouch(1).DeltaPosition);
    }

    [Fact]
    public void Without_a_source_nothing_is_held()
    {
        // Update must cope with a null source and report zeros and nothing held.
        Engine.Input.Source = null;
        Engine.Input.Update();

        Assert.Equal(0, Engine.Input.TouchCount);
        Assert.False(Engine.Input.GetMouseButton(0));
        Assert.Equal(Vector3.Zero, Engine.Input.MousePosition);
    }

    [Fact]
    public void Attached_to_the_frame_loop_updates_see_the_frame_input()
    {
        using var runtime = TestRuntime.Start();
        // From here each runtime.Step updates the input, so the test makes no Update call of its
        // own.
        Engine.Input.AttachToFrameLoop();
        try
        {
            var watcher = new SceneObject("Watcher").AddComponent<BackKeyWatcher>();
            _source.PressKey(KeyCode.Escape);

            runtime.Step();
            runtime.Step();

            // The first value is true only if input is updated before the scripts within the same
            // step. The second step sees the key still held but no longer newly pressed.
            Assert.Equal([true, false], watcher.Seen);
        }
        finally
        {
            // The hook is static, so it is removed even when an assertion fails, and before the
            // runtime is disposed.
            Engine.Input.DetachFromFrameLoop();
        }
    }

    private sealed class BackKeyWatcher : ScriptBehaviour
    {
        public List<bool> Seen { get; } = [];

        protected internal override void Update() => Seen.Add(Engine.Input.GetKeyDown(Engine.Input.BackKey));
    }
}
