using System.Diagnostics;

namespace Desktop;

/// <summary>
/// Holds the frame loop to a steady frame rate. In the window it polls the window's events about every
/// millisecond while it waits, so presses and releases shorter than a frame are each seen by some poll.
/// </summary>
internal sealed class FramePacer(int framesPerSecond)
{
    private static readonly TimeSpan s_pollInterval = TimeSpan.FromMilliseconds(1);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly TimeSpan _frame = TimeSpan.FromSeconds(1.0 / framesPerSecond);
    private TimeSpan _next;

    /// <summary>
    /// Waits until the next frame is due, calling <paramref name="poll"/> about every millisecond meanwhile (or
    /// sleeping through without one); a late frame starts the schedule again rather than rushing.
    /// </summary>
    public void Wait(Action? poll = null)
    {
        _next += _frame;
        TimeSpan now = _clock.Elapsed;
        if (_next <= now)
        {
            _next = now;
            poll?.Invoke();
            return;
        }
        if (poll is null)
        {
            Thread.Sleep(_next - now);
            return;
        }
        for (; now < _next; now = _clock.Elapsed)
        {
            poll();
            TimeSpan left = _next - _clock.Elapsed;
            if (left > TimeSpan.Zero) Thread.Sleep(left < s_pollInterval ? left : s_pollInterval);
        }
    }
}
