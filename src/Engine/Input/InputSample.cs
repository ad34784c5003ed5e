using System.Numerics;

namespace Engine;

/// <summary>
/// Device state an <see cref="IInputSource"/> reports for one frame. Positions are screen
/// pixels with the origin at the bottom-left.
/// </summary>
public sealed class InputSample
{
    /// <summary>Mouse position.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse buttons held, bit n for button n (0 left, 1 right, 2 middle).</summary>
    public int MouseButtonsHeld { get; set; }

    /// <summary>Presses and releases since the last poll, oldest first, each where the pointer was: a tap shorter
    /// than a frame is a press and a release here.</summary>
    public List<MouseButtonEvent> MouseButtonEvents { get; } = [];

    /// <summary>Scroll-wheel movement since the last poll, in notches (y up is away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Keys held.</summary>
    public HashSet<KeyCode> KeysHeld { get; } = [];

    /// <summary>Keys that went down since the last poll.</summary>
    public HashSet<KeyCode> KeysPressed { get; } = [];

    /// <summary>Real touches, when the source has a touch screen; null makes touches from the mouse.</summary>
    public List<Touch>? Touches { get; set; }

    /// <summary>Empties the sample before a poll.</summary>
    public void Clear()
    {
        MousePosition = default;
        MouseButtonsHeld = 0;
        MouseButtonEvents.Clear();
        ScrollDelta = default;
        KeysHeld.Clear();
        KeysPressed.Clear();
        Touches = null;
    }
}
