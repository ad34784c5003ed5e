using System.Diagnostics;

namespace Engine.Video;

/// <summary>
/// The ffmpeg and ffprobe programs video decoding runs (Debian's ffmpeg package). The paths are settings so
/// a machine can point elsewhere; file names reach the programs only as separate arguments, never through a
/// shell, and always as "file:" URLs so no name can be read as an option or another protocol.
/// </summary>
public static class VideoTools
{
    /// <summary>The ffmpeg program; a bare name is looked up on the PATH.</summary>
    public static string FfmpegPath { get; set; } = "ffmpeg";

    /// <summary>The ffprobe program; a bare name is looked up on the PATH.</summary>
    public static string FfprobePath { get; set; } = "ffprobe";

    /// <summary>Largest picture accepted (each side).</summary>
    public const int MaxSide = 4096;

    internal static string FileUrl(string path) => "file:" + Path.GetFullPath(path);

    /// <summary>Starts a program with its output redirected; throws <see cref="VideoException"/> when it cannot start.</summary>
    internal static Process Start(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            return Process.Start(info) ?? throw new VideoException($"{program} did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new VideoException($"{program} could not be run ({e.Message}); install the ffmpeg package.", e);
        }
    }

    /// <summary>Ends a program if it still runs; never throws.</summary>
    internal static void Kill(Process? process)
    {
        if (process is null) return;
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
        process.Dispose();
    }
}
