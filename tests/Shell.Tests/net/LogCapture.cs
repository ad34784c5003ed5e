/*
 * Queues entries from the engine's static log event until Dispose, which can unsubscribe because
 * delegates made from the same queue's Enqueue compare equal; Lines returns a snapshot copy.
 */
using System.Collections.Concurrent;
using Engine;

namespace Shell.Tests.Net;

/// <summary>Collects console lines written while it lives (from any thread).</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _lines = new();

    public LogCapture() => Log.MessageLogged += _lines.Enqueue;

    public IReadOnlyList<LogEntry> Lines => _lines.ToArray();

    public bool Has(LogLevel level, string message) => _lines.Any(l => l.Level == level && l.Message == message);

    public void Dispose() => Log.MessageLogged -= _lines.Enqueue;
}
