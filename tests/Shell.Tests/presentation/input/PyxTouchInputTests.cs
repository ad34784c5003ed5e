/*
 * Drives one PyxTouchInput with scripted touches, mouse and keys, and checks which of its handlers
 * run, in what order and with what values. The constructor puts a ScriptedInputSource behind
 * Engine.Input, attaches that to the frame loop and makes the handlers append a line to _seen.
 * Frame then replaces the current touches and steps the runtime once, and the tests compare the
 * collected lines. Engine.Input and PyxTouchInputManager.list are static, so they are cleared both
 * before and after a test.
 */
using System.Numerics;
using Engine;
using Shell.Presentation.Input;

namespace Shell.Tests.Presentation.Input;

public sealed class PyxTouchInputTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly ScriptedInputSource _source = new() { Touches = [] };
    private readonly List<string> _seen = new();
    private readonly PyxTouchInput _input;

    public PyxTouchInputTests()
    {
        // The field initialisers run before this body, so the runtime is already started when the
        // input attaches to its frame loop.
        Engine.Input.Reset();
        Engine.Input.Source = _source;
        Engine.Input.AttachToFrameLoop();
        PyxTouchInputManager.list.Clear();
        _input = PyxTouchInput.Get(new SceneObject("touch"));
        // Positions are rounded to whole numbers, so a test can compare plain text such as "delta
        // 10,-5".
        _input.touchInputDownEventHandler = p => _seen.Add($"down {p.X:0},{p.Y:0}");
        _input.touchInputMoveEventHandler = p => _seen.Add($"move {p.X:0},{p.Y:0}");
        _input.touchInputMoveDeltaEventHandler = p => _seen.Add($"delta {p.X:0},{p.Y:0}");
        _input.touchInputUpEventHandler = p => _seen.Add($"up {p.X:0},{p.Y:0}");
        _input.touchInputCancelEventHandler = p => _seen.Add($"cancel {p.X:0},{p.Y:0}");
        _input.touchInputPinchEventHandler = d => _seen.Add($"pinch {d:0}");
        _input.backButtonEventHandler = () => _seen.Add("back");
    }

    public void Dispose()
    {
        // The input is detached while its runtime still exists; the runtime goes last.
        Engine.Input.DetachFromFrameLoop();
        Engine.Input.Reset();
        PyxTouchInputManager.list.Clear();
        _rt.Dispose();
    }

    /// <summary>
    /// Passes the whole touch state of one frame: a finger left out is simply absent from that
    /// frame, and no arguments means no touches.
    /// </summary>
    private void Frame(params Touch[] touches)
    {
        _source.Touches = [.. touches];
        _rt.Step();
    }

    /// <summary>
    /// The delta is not worked out from earlier positions, so a Moved touch has to be given one
    /// that fits its x and y.
    /// </summary>
    private static Touch T(int finger, float x, float y, TouchPhase phase, float dx = 0, float dy = 0) =>
        new(finger, new Vector2(x, y), new Vector2(dx, dy), phase);

    [Fact]
    public void A_tap_and_a_drag_call_down_move_delta_and_up()
    {
        Frame(T(0, 100, 100, TouchPhase.Began));
        Frame(T(0, 110, 95, TouchPhase.Moved, 10, -5));
        Frame(T(0, 110, 95, TouchPhase.Stationary));
        // The finger lifts at x 112 after a last move to 110: the up call carries the lifting
        // position, and no extra move is reported for those 2 pixels.
        Frame(T(0, 112, 95, TouchPhase.Ended));
        Frame(T(0, 5, 5, TouchPhase.Began));
        Frame(T(0, 5, 5, TouchPhase.Canceled));
        Assert.Equal(new[] { "down 100,100", "move 110,95", "delta 10,-5", "up 112,95", "down 5,5", "cancel 5,5" }, _seen);
    }

    [Fact]
    public void Two_fingers_pinch_once_per_moving_touch_and_a_fourth_finger_is_ignored()
    {
        Frame(T(0, 100, 100, TouchPhase.Began), T(1, 200, 100, TouchPhase.Began), T(3, 300, 300, TouchPhase.Began));
        // Both spread by 10: distance 100 -> 120, reported for each of the two moving touches.
        Frame(T(0, 90, 100, TouchPhase.Moved, -10, 0), T(1, 210, 100, TouchPhase.Moved, 10, 0), T(3, 310, 300, TouchPhase.Moved, 10, 0));
        Assert.Equal(new[] { "down 100,100", "pinch 20", "pinch 20" }, _seen);
        // Finger 3 moved as well, yet it takes neither slot and adds no third pinch.
        Assert.Equal((0, 1), (_input.mainFingerId, _input.subFingerId));
    }

    [Fact]
    public void Lifting_the_main_finger_ends_the_gesture_and_the_next_touch_down_starts_a_new_one()
    {
        Frame(T(0, 100, 100, TouchPhase.Began), T(1, 200, 100, TouchPhase.Began));
        Frame(T(0, 100, 100, TouchPhase.Ended), T(1, 200, 100, TouchPhase.Stationary));
        // Finger 1 is still down, but with the main finger gone its movement calls nothing; only
        // the Began of finger 2 opens a gesture.
        Frame(T(1, 220, 100, TouchPhase.Moved, 20, 0));
        Frame(T(1, 220, 100, TouchPhase.Stationary), T(2, 50, 50, TouchPhase.Began));
        Assert.Equal(new[] { "down 100,100", "up 100,100", "down 50,50" }, _seen);
        // A third finger lifting clears the pinch finger though it was not that finger.
        Frame(T(2, 50, 50, TouchPhase.Stationary), T(0, 10, 10, TouchPhase.Began));
        Assert.Equal(0, _input.subFingerId);
        // Only finger 1 is in this frame. The main finger stays 2 even though its touch is
        // missing, since no Ended was sent for it.
        Frame(T(1, 220, 100, TouchPhase.Ended));
        Assert.Equal(-1, _input.subFingerId);
        Assert.Equal(2, _input.mainFingerId);
    }

    [Fact]
    public void The_UI_veto_and_an_inactive_object_refuse_a_touch_down()
    {
        // A true answer means the UI owns the point, so x 10 is refused and x 60 is let through.
        _input.checkGUIHandler = p => p.X < 50;
        Frame(T(0, 10, 10, TouchPhase.Began));
        _input.SceneObject.SetActive(false);
        // The veto would allow x 100, so the refusal here comes from the inactive object alone.
        Assert.False(_input.CheckPosition(new Vector2(100, 100)));
        _input.SceneObject.SetActive(true);
        Frame(T(0, 60, 10, TouchPhase.Began));
        Assert.Equal(new[] { "down 60,10" }, _seen);
    }

    [Fact]
    public void The_Android_back_key_calls_at_most_once_per_fifth_of_a_second_and_never_while_touching()
    {
        Application.Platform = RuntimePlatform.Android;
        // Pressed once and not released, so the calls counted below are repeats of one held key.
        _source.PressKey(Engine.Input.BackKey);
        for (int i = 0; i < 30; i++) Frame(); // half a second at 60 frames a second
        // Calls 0.2 s apart fit into 0.5 s three times (at 0, 0.2 and 0.4) or twice if the first
        // one comes later.
        Assert.InRange(_seen.Count(s => s == "back"), 2, 3);
        _seen.Clear();
        // The key is still held. The touch never had a Began, so its mere presence is enough to
        // silence the key.
        for (int i = 0; i < 30; i++) Frame(T(0, 1, 1, TouchPhase.Stationary));
        Assert.DoesNotContain("back", _seen);
    }

    [Fact]
    public void Pause_ends_a_gesture_with_an_up_at_the_origin()
    {
        Frame(T(0, 100, 100, TouchPhase.Began));
        _input.ResetAllTouchInfo(true);
        // The gesture is already over, so the second reset must not add another up.
        _input.ResetAllTouchInfo(true);
        Assert.Equal(new[] { "down 100,100", "up 0,0" }, _seen);
    }

    [Fact]
    public void The_mouse_path_drags_with_the_left_button_pinches_with_the_wheel_and_backspace_is_back()
    {
        // Selects the mouse path; the touches are set to null as well, so only mouse and keys
        // supply input.
        _input.mobilePlatform = false;
        _input.mouseWheelSpeed = 10;
        _source.Touches = null;
        _source.MousePosition = new Vector2(100, 100);
        _source.PressMouseButton(0);
        _rt.Step();
        _source.MousePosition = new Vector2(104, 97);
        _rt.Step();
        _rt.Step(); // no movement: no move call
        _source.ReleaseMouseButton(0);
        _rt.Step();
        _source.Scroll(1);
        _rt.Step();
        _source.PressKey(KeyCode.Backspace);
        // Wheel and Backspace arrive in the same step, and only "back" comes out: the back key
        // wins over the pinch.
        _source.Scroll(1);
        _rt.Step();
        Assert.Equal(new[] { "down 100,100", "move 104,97", "delta 4,-3", "up 104,97", "pinch 1", "back" }, _seen);
    }

    // On a 1280 x 720 screen the halves are at x 640 and y 360.
    [Theory]
    [InlineData(ScreenArea.FullScreen, 640, 360, true)]
    [InlineData(ScreenArea.Left, 640, 100, false)]
    [InlineData(ScreenArea.Right, 640, 100, false)]
    [InlineData(ScreenArea.Left, 639, 100, true)]
    [InlineData(ScreenArea.Top, 100, 361, true)]
    [InlineData(ScreenArea.Bottom, 100, 361, false)]
    [InlineData(ScreenArea.TopLeft, 100, 700, true)]
    [InlineData(ScreenArea.TopRight, 1000, 700, true)]
    [InlineData(ScreenArea.BottomLeft, -1, 10, false)]
    [InlineData(ScreenArea.BottomLeft, 0, 0, true)]
    [InlineData(ScreenArea.BottomRight, 1000, 10, true)]
    [InlineData((ScreenArea)9, 10, 10, false)]
    public void Areas_accept_their_part_of_the_screen(ScreenArea area, float x, float y, bool accepted)
    {
        // The middle belongs to neither half: x 640 is refused by Left and by Right, while 639 is
        // Left. The screen edge at 0 counts as inside and -1 does not, and a value outside the
        // enum accepts nothing.
        _input.SetRetrictArea(area);
        Assert.Equal(accepted, _input.CheckPosition(new Vector2(x, y)));
    }

    [Fact]
    public void The_registry_answers_whether_another_live_input_claims_a_point()
    {
        var other = PyxTouchInput.Get(new SceneObject("other"));
        other.SetRetrictArea(ScreenArea.Left);
        // Get has registered this input already, so registering it again must leave the count at
        // 2, not 3.
        PyxTouchInputManager.RegisterTouchInput(other);
        Assert.Equal(2, PyxTouchInputManager.list.Count);
        // The first argument is the one asking, and the answer depends on the others: x 10 lies in
        // the left half that "other" claims, x 1000 does not. With null as the asker the answer is
        // false even at x 10.
        Assert.True(PyxTouchInputManager.CheckPosition(_input, new Vector2(10, 10)));
        Assert.False(PyxTouchInputManager.CheckPosition(_input, new Vector2(1000, 10)));
        Assert.False(PyxTouchInputManager.CheckPosition(null, new Vector2(10, 10)));
        EngineObject.DestroyImmediate(other.SceneObject);
        // A destroyed input stops claiming points and leaves the list, so one entry remains.
        Assert.False(PyxTouchInputManager.CheckPosition(_input, new Vector2(10, 10)));
        Assert.Single(PyxTouchInputManager.list);
    }
}
