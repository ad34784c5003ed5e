using System.Globalization;
using System.Text;

namespace Engine.Device;

/// <summary>
/// The crash reporter: once started it keeps the last lines of the engine's log and, when the process dies of an
/// unhandled exception, writes them with the exception to a report file in the persistent data folder
/// ("crash_reports"). Starting again is allowed and takes the new settings. The app key is kept but never
/// written anywhere. Safe from any thread.
/// </summary>
public static class CrashReporter
{
    public const string ReportFolderName = "crash_reports";

    private static readonly object Gate = new();
    private static readonly Queue<string> Lines = new();
    private static bool _hooked;
    private static string _channelId = "";
    private static string _appKey = "";
    private static int _logLineLimit;

    // ---- starting

    /// <summary>Starts (or re-starts) the reporter for a channel, with its app key and the number of log lines kept.</summary>
    public static void Start(string channelId, string appKey, int logLines)
    {
        ArgumentNullException.ThrowIfNull(channelId);
        ArgumentException.ThrowIfNullOrEmpty(appKey);
        ArgumentOutOfRangeException.ThrowIfLessThan(logLines, 1);
        lock (Gate)
        {
            _channelId = channelId;
            _appKey = appKey;
            _logLineLimit = logLines;
            Trim();
            if (_hooked)
                return;
            _hooked = true;
        }
        Log.MessageLogged += OnLogged;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    // ---- querying

    public static bool IsStarted
    {
        get
        {
            lock (Gate)
                return _hooked;
        }
    }

    public static string ChannelId
    {
        get
        {
            lock (Gate)
                return _channelId;
        }
    }

    /// <summary>True when started with an app key (the key itself is not given out).</summary>
    public static bool HasAppKey
    {
        get
        {
            lock (Gate)
                return _appKey.Length > 0;
        }
    }

    public static int LogLineLimit
    {
        get
        {
            lock (Gate)
                return _logLineLimit;
        }
    }

    /// <summary>The kept log lines, oldest first.</summary>
    public static IReadOnlyList<string> RecentLogLines
    {
        get
        {
            lock (Gate)
                return Lines.ToArray();
        }
    }

    // ---- reporting

    /// <summary>Writes a report of <paramref name="exception"/> with the kept lines; gives its path, or null when it
    /// could not be written.</summary>
    public static string? WriteReport(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = new StringBuilder();
        string[] lines;
        lock (Gate)
        {
            text.Append("channel: ").AppendLine(_channelId);
            lines = Lines.ToArray();
        }
        var now = DateTime.UtcNow;
        text.Append("time (UTC): ").AppendLine(now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        text.Append("device: ").Append(DeviceInfo.Model).Append(" / ").AppendLine(DeviceInfo.OperatingSystem);
        text.AppendLine().AppendLine(exception.ToString()).AppendLine().AppendLine("last log lines:");
        foreach (var line in lines)
            text.AppendLine(line);
        try
        {
            string folder = Path.Combine(Application.PersistentDataPath, ReportFolderName);
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".txt");
            File.WriteAllText(path, text.ToString());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void OnLogged(LogEntry entry)
    {
        lock (Gate)
        {
            Lines.Enqueue(entry.Level == LogLevel.Info ? entry.Message : $"[{entry.Level}] {entry.Message}");
            Trim();
        }
    }

    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception)
            WriteReport(exception);
    }

    private static void Trim()
    {
        while (Lines.Count > _logLineLimit)
            Lines.Dequeue();
    }
}
