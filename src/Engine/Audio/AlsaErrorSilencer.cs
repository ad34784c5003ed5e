using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// Keeps ALSA's own error printer quiet. Without a sound card every device probe of the sound libraries
/// (the window library's output, OpenAL's capture) makes ALSA print a dozen lines to stderr; the audio code
/// reports the outcome itself, once. Call before anything opens a sound device; harmless where ALSA is absent.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private const string Library = "libasound.so.2";
    private static bool s_tried;
    private static bool s_installed;

    /// <summary>Installs the silent handler in the process's ALSA library, if there is one; true when it did.</summary>
    public static bool Install()
    {
        if (s_tried) return s_installed;
        s_tried = true;
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad(Library, out nint library)) return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler)) return false;
        var set = (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        s_installed = set(&Ignore) == 0;
        return s_installed;
    }

    // ALSA's handler is variadic; the arguments after the format are never read, so a fixed signature is safe.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
