using Engine;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Turns the window's focus and minimised state into the application's focus and pause
/// notices. The state seen first is the baseline, so a display without a window manager
/// (where the window may never get focus) sends nothing.
/// </summary>
internal sealed class WindowStateWatcher
{
    private bool? _focused;
    private bool? _minimized;

    /// <summary>Checks the window once; call before each frame, on the main thread.</summary>
    public void Poll()
    {
        bool focused = RL.IsWindowFocused();
        if (_focused is { } wasFocused && wasFocused != focused)
            Runtime.SetApplicationFocus(focused);
        _focused = focused;

        bool minimized = RL.IsWindowMinimized();
        if (_minimized is { } wasMinimized && wasMinimized != minimized)
            Runtime.SetApplicationPause(minimized);
        _minimized = minimized;
    }
}
