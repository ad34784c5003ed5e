using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// Reads mouse and keyboard from the Raylib window; make it once the window is open. Each press and release of a
/// mouse button is queued as the window library delivers it, in order and where the pointer was
/// (<see cref="GlfwEventHook"/>), and key presses come from raylib's queue of them, so nothing is lost however close
/// together the events are. The window polls events about every millisecond while a frame waits
/// (<see cref="PollEvents"/>) and after each present; call <see cref="Capture"/> after every poll.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, KeyCode> s_keyCodes = s_keys.ToDictionary(k => k.Raylib, k => k.Key);
    private static bool s_toldUnhooked;

    private readonly bool _hooked;
    private readonly List<MouseButtonEvent> _buttonEvents = [];
    private readonly HashSet<KeyCode> _keysPressed = [];
    private Vector2 _scroll;

    public RaylibInputSource()
    {
        _hooked = GlfwEventHook.TryAttach();
        if (!_hooked && !s_toldUnhooked)
        {
            s_toldUnhooked = true;
            Log.Warning("Mouse buttons are read from the window's state once a poll: a press and release within one poll are lost.");
        }
    }

    /// <summary>Polls the window's events and takes what they brought.</summary>
    public void PollEvents()
    {
        RL.PollInputEvents();
        Capture();
    }

    /// <summary>Takes the events of the last event poll; call once after each poll (the frame's present polls too).</summary>
    public void Capture()
    {
        if (_hooked) GlfwEventHook.Drain(_buttonEvents, ref _scroll);
        else CaptureButtonState();
        // Raylib's queue of key presses holds every press of the poll, also of a key already let go.
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
            if (s_keyCodes.TryGetValue((KeyboardKey)key, out KeyCode code))
                _keysPressed.Add(code);
    }

    // Without the hook: what changed since the poll before, as one event each.
    private void CaptureButtonState()
    {
        for (int button = 0; button < 3; button++)
        {
            if (RL.IsMouseButtonPressed((MouseButton)button)) _buttonEvents.Add(new MouseButtonEvent(button, true, MousePosition()));
            if (RL.IsMouseButtonReleased((MouseButton)button)) _buttonEvents.Add(new MouseButtonEvent(button, false, MousePosition()));
        }
        _scroll += RL.GetMouseWheelMoveV();
    }

    public void Poll(InputSample sample)
    {
        sample.MousePosition = MousePosition();
        for (int button = 0; button < 3; button++)
            if (RL.IsMouseButtonDown((MouseButton)button))
                sample.MouseButtonsHeld |= 1 << button;
        sample.MouseButtonEvents.AddRange(_buttonEvents);
        sample.ScrollDelta = _scroll;
        foreach ((KeyCode key, KeyboardKey raylibKey) in s_keys)
            if (RL.IsKeyDown(raylibKey))
                sample.KeysHeld.Add(key);
        sample.KeysPressed.UnionWith(_keysPressed);
        _buttonEvents.Clear();
        _scroll = default;
        _keysPressed.Clear();
    }

    // Raylib counts y from the top; screen positions here count from the bottom.
    internal static Vector2 MousePosition()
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
