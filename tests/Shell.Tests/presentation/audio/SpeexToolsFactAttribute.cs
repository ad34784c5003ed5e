using System.Diagnostics;

namespace Shell.Tests.Presentation.Audio;

/// <summary>A test that needs Debian's speexenc and speexdec (package speex); skipped when they are not installed.</summary>
public sealed class SpeexToolsFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> s_available = new(() => Exists("speexenc") && Exists("speexdec"));

    public SpeexToolsFactAttribute()
    {
        if (!s_available.Value) Skip = "speexenc and speexdec are not installed (Debian package speex)";
    }

    private static bool Exists(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    /// <summary>Runs a tool; fails the test with its error output when it fails.</summary>
    public static void Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        stdout.Wait();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} failed: {err}");
    }
}
