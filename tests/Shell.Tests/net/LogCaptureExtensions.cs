/*
 * Searches captured entries by level and whole message, or by an ordinal prefix when the tail of
 * the message varies.
 */
using Engine;
using Shell.Tests.Core;

namespace Shell.Tests.Net;

internal static class LogCaptureExtensions
{
    public static bool Has(this LogCapture log, LogLevel level, string message) =>
        log.Entries.Any(e => e.Level == level && e.Message == message);

    public static bool HasStart(this LogCapture log, string start) =>
        log.Entries.Any(e => e.Message.StartsWith(start, StringComparison.Ordinal));
}
