using System.Globalization;
using Engine;
using Shell.Core;

namespace Shell.Platform;

/// <summary>The one report of a Java lookup or call that failed where it happened.</summary>
internal static class JavaCaught
{
    /// <summary>"{0} Exception caught." on the on-screen debug log and the engine console.</summary>
    public static void Log(Exception e)
    {
        string text = string.Format(CultureInfo.InvariantCulture, "{0} Exception caught.", e.Message);
        PyxDebug.Log(text);
        Engine.Log.Info(text);
    }

    /// <summary>"{0} Exception caught." on the engine console only.</summary>
    public static void LogToConsole(Exception e) =>
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Exception caught.", e.Message));
}
