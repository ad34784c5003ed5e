using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// Reads mouse and keyboard from the Raylib window; needs the window open. Raylib only compares the state of one
/// event poll with the one before, so a press and release handled by the same poll would vanish: the window polls
/// events every millisecond or so while a frame waits (<see cref="PollEvents"/>), and each poll's presses,
/// releases, press position, key presses and wheel movement are latched here until the next frame reads them.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();

    private readonly HashSet<KeyCode> _keysPressed = [];
    private int _pressed;
    private int _released;
    private Vector2? _pressPosition;
    private Vector2 _scroll;

    /// <summary>Polls the window's events and latches what they changed.</summary>
    public void PollEvents()
    {
        RL.PollInputEvents();
        Capture();
    }

    /// <summary>Latches the changes of the last event poll; call once after each poll (the frame's present polls too).</summary>
    public void Capture()
    {
        for (int button = 0; button < 3; button++)
        {
            if (RL.IsMouseButtonPressed((MouseButton)button))
            {
                _pressed |= 1 << button;
                _pressPosition ??= MousePosition();
            }
            if (RL.IsMouseButtonReleased((MouseButton)button))
                _released |= 1 << button;
        }
        _scroll += RL.GetMouseWheelMoveV();
        foreach ((KeyCode key, KeyboardKey raylibKey) in s_keys)
            if (RL.IsKeyPressed(raylibKey))
                _keysPressed.Add(key);
    }

    public void Poll(InputSample sample)
    {
        sample.MousePosition = MousePosition();
        for (int button = 0; button < 3; button++)
            if (RL.IsMouseButtonDown((MouseButton)button))
                sample.MouseButtonsHeld |= 1 << button;
        sample.MouseButtonsPressed = _pressed;
        sample.MouseButtonsReleased = _released;
        sample.MousePressPosition = _pressPosition ?? sample.MousePosition;
        sample.ScrollDelta = _scroll;
        foreach ((KeyCode key, KeyboardKey raylibKey) in s_keys)
            if (RL.IsKeyDown(raylibKey))
                sample.KeysHeld.Add(key);
        sample.KeysPressed.UnionWith(_keysPressed);
        _pressed = _released = 0;
        _pressPosition = null;
        _scroll = default;
        _keysPressed.Clear();
    }

    // Raylib counts y from the top; screen positions here count from the bottom.
    private static Vector2 MousePosition()
    {
        Vector2 mouse = RL.GetMousePosition();
        return new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        for (int i = 0; i < 10; i++)
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++)
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++)
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return [.. map];
    }
}
