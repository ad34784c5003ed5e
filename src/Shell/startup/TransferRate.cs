using System.Diagnostics;
using System.Globalization;

namespace Shell.Startup;

/// <summary>
/// Watches a transfer's pace: each window of time must bring at least the minimum rate's worth of bytes. A body
/// drip-fed a byte at a time passes every per-read time-out, but not this.
/// </summary>
internal sealed class TransferRate(long minBytesPerSecond, TimeSpan window)
{
    private long _windowStart = Stopwatch.GetTimestamp();
    private long _bytesInWindow;

    /// <summary>Counts <paramref name="bytes"/> more; the reason to give up when a whole window fell short, else null.</summary>
    public string? TooSlow(int bytes)
    {
        _bytesInWindow += bytes;
        if (minBytesPerSecond <= 0)
            return null;
        var elapsed = Stopwatch.GetElapsedTime(_windowStart);
        if (elapsed < window)
            return null;
        double rate = _bytesInWindow / elapsed.TotalSeconds;
        if (rate < minBytesPerSecond)
            return string.Create(CultureInfo.InvariantCulture,
                $"the download came at {rate:0.#} bytes a second over {elapsed.TotalSeconds:0.#} s, slower than the minimum of {minBytesPerSecond}");
        _windowStart = Stopwatch.GetTimestamp();
        _bytesInWindow = 0;
        return null;
    }
}
