using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using LuaBinding;
using LuaBinding.Exposure;

namespace PyxLib.Log;

/// <summary>
/// The scripts' daily file log: filters lines by level, stamps them with the local time and hands them to the
/// <see cref="LogWriter"/>. Never echoes to the engine's console.
/// </summary>
[LuaClass("PyxLib.Log.LoggerHelper")]
public static class LoggerHelper
{
    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss,fff";

    /// <summary>A line is written only when its level's bit is set; all six levels are on at start.</summary>
    public static LogLevel CurrentLogLevels = LogLevel.DEBUG | LogLevel.INFO | LogLevel.WARNING | LogLevel.ERROR
        | LogLevel.EXCEPT | LogLevel.CRITICAL;

    /// <summary>DEBUG lines are written only while this is empty.</summary>
    public static string DebugFilterStr = "";

    /// <summary>False drops every line.</summary>
    public static bool logEnabled = true;

    internal static LogWriter mLogWriter = new();

    /// <summary>Counts the DEBUG lines.</summary>
    internal static ulong index;

    // ---- Lines by level --------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Debug(object? message, bool isShowStack = false)
    {
        if (!IsOn(LogLevel.DEBUG) || !string.IsNullOrEmpty(DebugFilterStr)) return;
        string stack = isShowStack ? GetStacksInfo() : "";
        ulong n = Interlocked.Increment(ref index);
        Log(" [DEBUG]: " + stack + Text(message) + " Index = " + n.ToString(CultureInfo.InvariantCulture), LogLevel.DEBUG);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object? message, bool isShowStack = false)
    {
        if (!IsOn(LogLevel.INFO)) return;
        Log(" [INFO]: " + (isShowStack ? GetStackInfo() : "") + Text(message), LogLevel.INFO);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object? message, bool isShowStack = false)
    {
        if (!IsOn(LogLevel.WARNING)) return;
        Log(" [WARNING]: " + (isShowStack ? GetStackInfo() : "") + Text(message), LogLevel.WARNING);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object? message, bool isShowStack = false)
    {
        if (!IsOn(LogLevel.ERROR)) return;
        Log(" [ERROR]: " + Text(message) + "\n" + (isShowStack ? GetStacksInfo() : ""), LogLevel.ERROR);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Critical(object? message, bool isShowStack = false)
    {
        if (!IsOn(LogLevel.CRITICAL)) return;
        Log(" [CRITICAL]: " + Text(message) + "\n" + (isShowStack ? GetStacksInfo() : ""), LogLevel.CRITICAL);
    }

    /// <summary>The message (when given) and a line feed, the exception's message, then the innermost exception's stack trace.</summary>
    public static void Except(Exception ex, object? message = null)
    {
        ArgumentNullException.ThrowIfNull(ex);
        if (!IsOn(LogLevel.EXCEPT)) return;
        var innermost = ex;
        while (innermost.InnerException is not null) innermost = innermost.InnerException;
        var line = new StringBuilder(" [EXCEPT]: ");
        if (message is not null) line.Append(Text(message)).Append('\n');
        line.Append(ex.Message).Append(innermost.StackTrace);
        Log(line.ToString(), LogLevel.EXCEPT);
    }

    /// <summary>Puts the local time in front and hands the line to the writer; the third argument is ignored.</summary>
    [LuaHidden]
    public static void Log(string message, LogLevel level, bool writeEditorLog = false)
    {
        if (!logEnabled) return;
        string stamp = DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture);
        mLogWriter.WriteLog(stamp + message, level, writeEditorLog: false);
    }

    /// <summary>Closes the file; later lines are dropped.</summary>
    public static void Release() => mLogWriter.Release();

    // ---- Caller's place and stack ----------------------------------------------------------------

    /// <summary>
    /// The place of the level function's caller: "chunk:line: " when a script called it, else "Class.Method(): " of
    /// the host function that did.
    /// </summary>
    [LuaHidden]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string GetStackInfo()
    {
        if (LuaCaller.Place(typeof(LoggerHelper)) is { } script) return script;
        var frame = new StackTrace(2, fNeedFileInfo: false).GetFrame(0);
        var method = frame?.GetMethod();
        return method is null ? "" : $"{method.DeclaringType?.Name}.{method.Name}(): ";
    }

    /// <summary>
    /// The level function's caller's stack, ending in a line break: Lua's traceback when a script called it, else the
    /// host frames from its caller up to the outermost, one per line.
    /// </summary>
    [LuaHidden]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string GetStacksInfo()
    {
        if (LuaCaller.Traceback(typeof(LoggerHelper)) is { } script) return script + "\n";
        var text = new StringBuilder();
        foreach (var frame in new StackTrace(2, fNeedFileInfo: false).GetFrames())
        {
            var method = frame.GetMethod();
            if (method is null) continue;
            text.Append(method.DeclaringType?.FullName).Append('.').Append(method.Name).Append("()\n");
        }
        return text.ToString();
    }

    // ---- Engine log handler (not installed by the shell) -----------------------------------------

    /// <summary>Writes the engine's errors, warnings and exceptions as " [SYS_LEVEL]: " lines when that level is on.</summary>
    [LuaHidden]
    public static void ProcessExceptionReport(string message, string stackTrace, Engine.LogLevel type)
    {
        var level = type switch
        {
            Engine.LogLevel.Error => LogLevel.ERROR,
            Engine.LogLevel.Warning => LogLevel.WARNING,
            Engine.LogLevel.Exception => LogLevel.EXCEPT,
            _ => LogLevel.DEBUG,
        };
        if (!IsOn(level) || type is not (Engine.LogLevel.Error or Engine.LogLevel.Warning or Engine.LogLevel.Exception)) return;
        Log(" [SYS_" + level + "]: " + message + "\n" + stackTrace, level);
    }

    private static bool IsOn(LogLevel level) => (CurrentLogLevels & level) != 0;

    private static string Text(object? message) => message switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "",
    };
}
