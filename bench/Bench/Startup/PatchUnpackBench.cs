/*
 * Times two ways of extracting one generated zip into the same folder. Global setup probes for the
 * command, starts the runtime whose data folder holds both zip and target, and writes the zip
 * once. Before each iteration the target is emptied, then one benchmark method extracts into it
 * and counts the files, so a partial extraction throws instead of yielding a time.
 */
using System.Diagnostics;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Engine;
using Shell.Core;

namespace Bench.Startup;

/// <summary>
/// Unpacking a 200 MB patch of 5,000 files with the shell's checked unpack (<see cref="FileUtil.UnpackFiles"/>,
/// the one the patch tasks use) beside the system's <c>unzip</c> command on the same file, each into a fresh
/// folder. Goal: at most 1.5 x unzip's time. Needs the <c>unzip</c> command (Debian: apt-get install unzip).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 6)]
public class PatchUnpackBench
{
    private const int Files = 5_000;
    /// <summary>
    /// Integer division rounds 41,943.04 down to 41,943 bytes, so the contents total 209,715,000
    /// bytes, 200 short of 200 MiB.
    /// </summary>
    private const int FileBytes = 200 * 1024 * 1024 / Files;

    private TestRuntime _runtime = null!;
    private string _zip = "";
    private string _target = "";

    [GlobalSetup]
    public void Setup()
    {
        if (!UnzipInstalled())
            throw new InvalidOperationException("PatchUnpackBench compares with the unzip command, which is not installed here. "
                + "Install it (Debian: sudo apt-get install unzip) and run the bench again.");
        _runtime = TestRuntime.Start();
        _zip = Path.Combine(_runtime.PersistentDataPath, "data.zip");
        _target = Path.Combine(_runtime.PersistentDataPath, "1006", "android");
        WritePatch(_zip);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>
    /// With an iteration setup, BenchmarkDotNet by default invokes the benchmark once per
    /// iteration, so every extraction starts from an empty folder and leftovers cannot satisfy the
    /// count.
    /// </summary>
    [IterationSetup]
    public void EmptyTarget()
    {
        if (Directory.Exists(_target))
            Directory.Delete(_target, recursive: true);
        Directory.CreateDirectory(_target);
    }

    [Benchmark(Baseline = true)]
    public int UnzipCommand()
    {
        var start = new ProcessStartInfo("unzip", ["-q", "-o", _zip, "-d", _target]) { RedirectStandardError = true };
        using var unzip = Process.Start(start)!;
        // Drained before waiting: a child blocked on a full error pipe would never exit.
        string errors = unzip.StandardError.ReadToEnd();
        unzip.WaitForExit();
        return unzip.ExitCode == 0 ? Check() : throw new InvalidOperationException("unzip failed: " + errors);
    }

    [Benchmark]
    public int ShellUnpack() =>
        FileUtil.UnpackFiles(_zip, _target + "/") ? Check() : throw new InvalidOperationException("the unpack failed");

    /// <summary>
    /// Runs inside the timed region of both benchmarks, adding the same directory walk to each. It
    /// compares the number of files, not their contents.
    /// </summary>
    private int Check()
    {
        int count = Directory.EnumerateFiles(_target, "*", SearchOption.AllDirectories).Count();
        return count == Files ? count : throw new InvalidOperationException($"{count} files unpacked, not {Files}");
    }

    /// <summary>Archives in 50 folders, each file half noise and half repeated text, so deflate has work to do.</summary>
    private static void WritePatch(string path)
    {
        // The fixed seed gives every run the same contents.
        var random = new Random(5000);
        var content = new byte[FileBytes];
        var text = "local function update(self, dt) self.elapsed = self.elapsed + dt end\n"u8.ToArray();
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        for (int i = 0; i < Files; i++)
        {
            random.NextBytes(content.AsSpan(0, FileBytes / 2));
            // Fills the 20,972 bytes after the noise with the 69-byte line: 303 whole copies, then
            // a last one cut to 65 bytes.
            for (int at = FileBytes / 2; at < FileBytes; at += text.Length)
                text.AsSpan(0, Math.Min(text.Length, FileBytes - at)).CopyTo(content.AsSpan(at));
            var entry = zip.CreateEntry($"ab{i % 50:00}/asset_{i:0000}.zbk", CompressionLevel.Optimal);
            // Disposed at the end of each pass, because a zip in Create mode allows just one open
            // entry at a time.
            using var stream = entry.Open();
            stream.Write(content);
        }
    }

    private static bool UnzipInstalled()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("unzip", "-v") { RedirectStandardOutput = true })!;
            probe.StandardOutput.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
