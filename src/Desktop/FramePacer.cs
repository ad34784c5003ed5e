using System.Diagnostics;

namespace Desktop;

/// <summary>Holds a loop without a window to a steady frame rate (the window's own vsync-free timer does this otherwise).</summary>
internal sealed class FramePacer(int framesPerSecond)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly TimeSpan _frame = TimeSpan.FromSeconds(1.0 / framesPerSecond);
    private TimeSpan _next;

    /// <summary>Sleeps until the next frame is due; a late frame starts the schedule again rather than rushing.</summary>
    public void Wait()
    {
        _next += _frame;
        TimeSpan now = _clock.Elapsed;
        if (_next > now)
            Thread.Sleep(_next - now);
        else
            _next = now;
    }
}
