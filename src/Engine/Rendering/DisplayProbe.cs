using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Checks that a window can open before asking Raylib: its InitWindow goes on into GL calls
/// after the platform fails and crashes the process, so a missing display must be caught first.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can open, else why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No display: DISPLAY is not set (run under xvfb-run, or use --headless).";
        try
        {
            IntPtr connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero)
                return $"No display: the X server at DISPLAY={display} does not answer.";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No display: the X11 client library (libX11.so.6) is missing.";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
