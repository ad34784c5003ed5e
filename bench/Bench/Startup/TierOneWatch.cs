using System.Diagnostics;
using System.Globalization;

namespace Bench.Startup;

/// <summary>
/// The CPU a process's tiered compilation thread spends (the runtime recompiling hot methods in the background), read
/// from the per-thread counters in /proc (Linux only). The thread ends when it has been idle for a while and a new one
/// starts when work comes, so every thread of that name seen counts, each with the last value read.
/// </summary>
internal static class TierOneWatch
{
    // The kernel keeps 15 characters of a thread's name; ".NET Tiered Compilation Worker" reads as this.
    private const string ThreadName = ".NET Tiered Com";
    private static readonly TimeSpan s_poll = TimeSpan.FromMilliseconds(20);

    /// <summary>The compilation threads' CPU so far in ms, by thread id; null where /proc cannot tell.</summary>
    public static Dictionary<int, double>? Snapshot(int processId)
    {
        string tasks = $"/proc/{processId}/task";
        if (!Directory.Exists(tasks)) return null;
        var result = new Dictionary<int, double>();
        foreach (string task in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n') != ThreadName) continue;
                // The first field of schedstat is the time on a CPU in nanoseconds.
                string schedstat = File.ReadAllText(Path.Combine(task, "schedstat"));
                double ms = long.Parse(schedstat.AsSpan(0, schedstat.IndexOf(' ')), CultureInfo.InvariantCulture) / 1e6;
                result[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = ms;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException)
            {
                // The thread ended between the listing and the read.
            }
        }
        return result;
    }

    /// <summary>
    /// Watches <paramref name="process"/> until <paramref name="window"/> after <paramref name="from"/> (a
    /// <see cref="Stopwatch"/> timestamp) and gives its compilation threads' CPU since <paramref name="atFrom"/>.
    /// </summary>
    public static double? Measure(Process process, Dictionary<int, double>? atFrom, long from, TimeSpan window)
    {
        if (atFrom is null) return null;
        var last = new Dictionary<int, double>(atFrom);
        while (Stopwatch.GetElapsedTime(from) < window && !process.HasExited)
        {
            if (Snapshot(process.Id) is not { } now) break;
            foreach (var (thread, ms) in now) last[thread] = ms;
            Thread.Sleep(s_poll);
        }
        if (!process.HasExited && Snapshot(process.Id) is { } end)
            foreach (var (thread, ms) in end) last[thread] = ms;
        return last.Sum(kv => kv.Value - atFrom.GetValueOrDefault(kv.Key));
    }
}
