using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// Keeps OpenAL Soft's own error printer quiet. Without a sound card its every capture probe prints "AL lib: (EE)"
/// lines to stderr; the capture code reports the outcome itself. OpenAL Soft reads its log level from the process
/// environment when first used, so call before the first OpenAL call. A level the user set is kept.
/// </summary>
internal static partial class OpenAlLogSilencer
{
    private const string LogLevelVariable = "ALSOFT_LOGLEVEL";
    private static bool s_tried;

    /// <summary>Sets OpenAL Soft's log level to none unless the environment names one.</summary>
    public static void Install()
    {
        if (s_tried) return;
        s_tried = true;
        if (!OperatingSystem.IsLinux()) return;
        // The runtime keeps its own copy of the environment; the native library reads the C library's.
        SetEnv(LogLevelVariable, "0", overwrite: 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
