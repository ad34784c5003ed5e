/*
 * Listens to the shared Log event from construction until Dispose, locking the list because lines
 * may arrive from other threads.
 */
using Engine;

namespace Tools.Tests.Packer;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public LogCapture()
    {
        Log.MessageLogged += OnLogged;
    }

    /// <summary>
    /// Returns a copy, so a list already taken does not grow.
    /// </summary>
    public IReadOnlyList<string> Errors
    {
        get { lock (_entries) return _entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList(); }
    }

    private void OnLogged(LogEntry e)
    {
        lock (_entries) _entries.Add(e);
    }

    public void Dispose() => Log.MessageLogged -= OnLogged;
}
