using System.Numerics;

namespace Engine;

/// <summary>
/// Input played by a test: set what is held, press and release, and the next frame sees it.
/// Presses, releases and scrolling count once, for the frame that polls them.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly HashSet<KeyCode> _keysHeld = [];
    private readonly HashSet<KeyCode> _keysPressed = [];
    private readonly List<MouseButtonEvent> _buttonEvents = [];
    private int _buttonsHeld;
    private Vector2 _scroll;

    /// <summary>Mouse position, screen pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Touches to report instead of ones made from the mouse; null makes them from the mouse.</summary>
    public List<Touch>? Touches { get; set; }

    /// <summary>Holds a mouse button from the next frame on.</summary>
    public void PressMouseButton(int button)
    {
        _buttonsHeld |= 1 << button;
        _buttonEvents.Add(new MouseButtonEvent(button, true, MousePosition));
    }

    /// <summary>Lets go of a mouse button; a press and release before one frame reach it as a tap.</summary>
    public void ReleaseMouseButton(int button)
    {
        if ((_buttonsHeld & (1 << button)) == 0) return;
        _buttonsHeld &= ~(1 << button);
        _buttonEvents.Add(new MouseButtonEvent(button, false, MousePosition));
    }

    /// <summary>Holds a key from the next frame on.</summary>
    public void PressKey(KeyCode key)
    {
        _keysHeld.Add(key);
        _keysPressed.Add(key);
    }

    /// <summary>Lets go of a key.</summary>
    public void ReleaseKey(KeyCode key) => _keysHeld.Remove(key);

    /// <summary>Turns the wheel by the given notches before the next frame.</summary>
    public void Scroll(float notches) => _scroll.Y += notches;

    public void Poll(InputSample sample)
    {
        sample.MousePosition = MousePosition;
        sample.MouseButtonsHeld = _buttonsHeld;
        sample.MouseButtonEvents.AddRange(_buttonEvents);
        sample.ScrollDelta = _scroll;
        sample.KeysHeld.UnionWith(_keysHeld);
        sample.KeysPressed.UnionWith(_keysPressed);
        sample.Touches = Touches is null ? null : [.. Touches];
        _buttonEvents.Clear();
        _keysPressed.Clear();
        _scroll = default;
    }
}
