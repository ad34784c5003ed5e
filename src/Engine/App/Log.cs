namespace Engine;

/// <summary>Severity of a console line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One line written to the engine's console.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, EngineObject? Context);

/// <summary>The engine's console log. Safe from any thread.</summary>
public static class Log
{
    private static readonly object s_lock = new();

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Whether lines also go to the process's standard output and error.</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Info(object? message, EngineObject? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(object? message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(object? message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception exception, EngineObject? context = null) =>
        Write(LogLevel.Exception, exception.GetType().FullName + ": " + exception.Message + Environment.NewLine + exception.StackTrace, context);

    private static void Write(LogLevel level, object? message, EngineObject? context)
    {
        string text = message switch
        {
            null => "Null",
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => message.ToString() ?? "",
        };
        var entry = new LogEntry(level, text, context);
        lock (s_lock)
        {
            if (EchoToConsole)
            {
                var writer = level == LogLevel.Info ? Console.Out : Console.Error;
                string where = context is null ? "" : $" (at {context.Name})";
                writer.WriteLine(level == LogLevel.Info ? text + where : $"[{level}] {text}{where}");
            }
        }
        MessageLogged?.Invoke(entry);
    }
}
