using System.Numerics;

namespace Engine;

/// <summary>
/// The frame's input: mouse, keys and touches, read once at the start of each frame from
/// <see cref="Source"/>. On the desktop touches come from the left mouse button; the escape
/// key is the back key. Main thread only.
/// </summary>
public static class Input
{
    /// <summary>The key phones report for their back button.</summary>
    public const KeyCode BackKey = KeyCode.Escape;

    private const string ScrollWheelAxis = "Mouse ScrollWheel";
    // One wheel notch moves the scroll axis by a tenth, the usual axis sensitivity.
    private const float ScrollAxisPerNotch = 0.1f;

    private static readonly InputSample s_sample = new();
    private static readonly HashSet<KeyCode> s_keysHeld = [];
    private static readonly HashSet<KeyCode> s_keysDown = [];
    private static readonly HashSet<KeyCode> s_keysUp = [];
    private static readonly List<Touch> s_touches = [];
    private static readonly List<MouseButtonEvent> s_buttonEvents = [];
    private static readonly MouseTouchSynthesiser s_mouseTouch = new();
    private static int s_buttonsHeld;
    private static int s_buttonsDown;
    private static int s_buttonsUp;
    private static int s_buttonsUpFirst;
    private static IDisposable? s_hook;

    // Source and frame

    /// <summary>Where input comes from; null reports nothing held.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>Reads the source at the start of every frame (its early-update phase). Safe to call more than once.</summary>
    public static void AttachToFrameLoop() => s_hook ??= Runtime.AddPhaseHook(FramePhase.EarlyUpdate, Update);

    /// <summary>Removes the hook <see cref="AttachToFrameLoop"/> added.</summary>
    public static void DetachFromFrameLoop()
    {
        s_hook?.Dispose();
        s_hook = null;
    }

    /// <summary>Reads the source for the frame about to run.</summary>
    public static void Update()
    {
        s_sample.Clear();
        Source?.Poll(s_sample);

        // A press and a release that both fell between two polls come in the same frame: a button that was up
        // went down first (a tap), one that was held went up first (a quick second press).
        s_buttonEvents.Clear();
        s_buttonEvents.AddRange(s_sample.MouseButtonEvents);
        int pressed = 0, released = 0;
        Vector2? pressPosition = null;
        foreach (MouseButtonEvent e in s_buttonEvents)
        {
            if (e.Pressed)
            {
                pressed |= ButtonBit(e.Button);
                pressPosition ??= e.Position;
            }
            else released |= ButtonBit(e.Button);
        }
        int held = s_sample.MouseButtonsHeld;
        s_buttonsDown = (held & ~s_buttonsHeld) | pressed;
        s_buttonsUp = (s_buttonsHeld & ~held) | released;
        s_buttonsUpFirst = s_buttonsDown & s_buttonsUp & s_buttonsHeld;
        s_buttonsHeld = held;
        MousePressPosition = (s_buttonsDown & ~s_buttonsUpFirst) != 0 && pressPosition is { } at ? at : s_sample.MousePosition;

        s_keysDown.Clear();
        s_keysUp.Clear();
        foreach (KeyCode key in s_keysHeld)
            if (!s_sample.KeysHeld.Contains(key))
                s_keysUp.Add(key);
        foreach (KeyCode key in s_sample.KeysHeld)
            if (!s_keysHeld.Contains(key))
                s_keysDown.Add(key);
        s_keysDown.UnionWith(s_sample.KeysPressed);
        // A key tapped between two polls is both down and up this frame.
        foreach (KeyCode key in s_sample.KeysPressed)
            if (!s_sample.KeysHeld.Contains(key))
                s_keysUp.Add(key);
        s_keysHeld.Clear();
        s_keysHeld.UnionWith(s_sample.KeysHeld);

        MousePosition = new Vector3(s_sample.MousePosition, 0f);
        MouseScrollDelta = s_sample.ScrollDelta;

        s_touches.Clear();
        if (s_sample.Touches is { } touches)
        {
            s_mouseTouch.Reset();
            s_touches.AddRange(touches);
        }
        else
        {
            s_mouseTouch.Update(s_sample.MousePosition, MousePressPosition, (held & 1) != 0, (s_buttonsDown & 1) != 0);
            if (s_mouseTouch.Current is { } touch)
                s_touches.Add(touch);
        }
    }

    /// <summary>Forgets all state, as after start-up; tests call this between cases.</summary>
    public static void Reset()
    {
        Source = null;
        s_keysHeld.Clear();
        s_keysDown.Clear();
        s_keysUp.Clear();
        s_touches.Clear();
        s_buttonEvents.Clear();
        s_mouseTouch.Reset();
        s_buttonsHeld = s_buttonsDown = s_buttonsUp = s_buttonsUpFirst = 0;
        MousePosition = default;
        MousePressPosition = default;
        MouseScrollDelta = default;
    }

    // Keys

    /// <summary>Whether the key is held.</summary>
    public static bool GetKey(KeyCode key) => s_keysHeld.Contains(key);

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => s_keysDown.Contains(key);

    /// <summary>Whether the key was let go this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => s_keysUp.Contains(key);

    // Mouse

    /// <summary>Mouse position in screen pixels, origin bottom-left; z is 0.</summary>
    public static Vector3 MousePosition { get; private set; }

    /// <summary>Where this frame's press went down (the mouse position when there was none); a tap shorter than a frame has moved on since.</summary>
    public static Vector2 MousePressPosition { get; private set; }

    /// <summary>This frame's presses and releases, oldest first, each where the pointer was when it happened.</summary>
    public static IReadOnlyList<MouseButtonEvent> MouseButtonEvents => s_buttonEvents;

    /// <summary>Whether the button went up and then down again within this frame (rather than down and then up).</summary>
    public static bool GetMouseButtonUpBeforeDown(int button) => (s_buttonsUpFirst & ButtonBit(button)) != 0;

    /// <summary>Scroll-wheel movement this frame, in notches.</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Whether the button (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => (s_buttonsHeld & ButtonBit(button)) != 0;

    /// <summary>Whether the button went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => (s_buttonsDown & ButtonBit(button)) != 0;

    /// <summary>Whether the button was let go this frame.</summary>
    public static bool GetMouseButtonUp(int button) => (s_buttonsUp & ButtonBit(button)) != 0;

    /// <summary>A named axis; only "Mouse ScrollWheel" (a tenth per wheel notch) exists.</summary>
    public static float GetAxis(string axisName)
    {
        if (axisName != ScrollWheelAxis)
            throw new ArgumentException($"Unknown input axis \"{axisName}\"; the only axis is \"{ScrollWheelAxis}\".", nameof(axisName));
        return MouseScrollDelta.Y * ScrollAxisPerNotch;
    }

    // Touches

    /// <summary>Fingers on the screen this frame, including one that lifted this frame.</summary>
    public static int TouchCount => s_touches.Count;

    /// <summary>The touch at an index below <see cref="TouchCount"/>.</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)s_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Only {s_touches.Count} touches this frame.");
        return s_touches[index];
    }

    private static int ButtonBit(int button) => button is >= 0 and < 31 ? 1 << button : 0;
}
