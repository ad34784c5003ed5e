/*
 * Queues engine log entries from construction until Dispose by subscribing to the static
 * Log.MessageLogged event; the concurrent queue accepts entries from several threads, and Errors
 * filters it afresh on each enumeration.
 */
using System.Collections.Concurrent;
using Engine;

namespace Shell.Tests.Core;

/// <summary>Collects the engine's console lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public LogCapture() => Log.MessageLogged += OnLogged;

    public IReadOnlyList<LogEntry> Entries => _entries.ToArray();

    public IEnumerable<string> Errors => _entries.Where(e => e.Level is Engine.LogLevel.Error or Engine.LogLevel.Exception).Select(e => e.Message);

    public void Dispose() => Log.MessageLogged -= OnLogged;

    private void OnLogged(LogEntry entry) => _entries.Enqueue(entry);
}
