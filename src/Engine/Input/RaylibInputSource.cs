using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine;

/// <summary>Reads mouse and keyboard from the Raylib window; needs the window open.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();

    public void Poll(InputSample sample)
    {
        Vector2 mouse = RL.GetMousePosition();
        // Raylib counts y from the top; screen positions here count from the bottom.
        sample.MousePosition = new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
        for (int button = 0; button < 3; button++)
        {
            if (RL.IsMouseButtonDown((MouseButton)button))
                sample.MouseButtonsHeld |= 1 << button;
            if (RL.IsMouseButtonPressed((MouseButton)button))
                sample.MouseButtonsPressed |= 1 << button;
        }
        sample.ScrollDelta = RL.GetMouseWheelMoveV();
        foreach ((KeyCode key, KeyboardKey raylibKey) in s_keys)
        {
            if (RL.IsKeyDown(raylibKey))
                sample.KeysHeld.Add(key);
            if (RL.IsKeyPressed(raylibKey))
                sample.KeysPressed.Add(key);
        }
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
