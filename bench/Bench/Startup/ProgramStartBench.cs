using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Bench.Reporting;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Bench.Startup;

/// <summary>
/// Cold start: the built program (Release, headless, the demo content) started as a process until it prints the
/// first line of the scripts' "main", beside an empty console app started until it prints its one line. The time column
/// is the wall time from process start; "CPU" is the CPU the process had spent by then (user + system, all threads).
/// Each start gets a fresh data folder (nothing applied, nothing stored) and talks to this run's own asset host, on a
/// port of its own, whose remote config announces no patch: the start-up road fetches the config and goes straight to
/// the manifest, whatever else runs on the machine. The content is packed once with the built-in config pointing at
/// that host. Goals: CPU within 150 ms over the empty app; wall time within 1.1 x of the binding's 20 frame waits
/// (333 ms at 60 frames a second). "Tier-1 JIT" is the CPU of the runtime's background compilation thread in the
/// 5 s after the program's line (it recompiles hot precompiled methods; goal: within 200 ms), read per thread from
/// /proc outside the measured time, after each start. Needs the built solution (./test or ./run builds it).
/// </summary>
[Config(typeof(ProgramStartConfig))]
public class ProgramStartBench
{
    private const string MainLine = "main: demo scripts loaded";
    private static readonly Dictionary<string, List<double>> s_cpuMs = new(StringComparer.Ordinal);
    private static readonly List<double> s_tierOneMs = new();
    private static readonly TimeSpan s_tierOneWindow = TimeSpan.FromSeconds(5);

    private string _program = "";
    private string _content = "";
    private string _emptyApp = "";
    private string _root = "";
    private DevHost.AssetHost.AssetHost? _host;
    private Started? _started;

    [GlobalSetup]
    public void Setup()
    {
        string root = BenchRepository.Root();
        _program = Built(Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "Shell.Desktop"));
        _emptyApp = Built(Path.Combine(root, "bench", "EmptyApp", "bin", "Release", "net10.0", "EmptyApp"));
        _root = Directory.CreateTempSubdirectory("program-start-bench-").FullName;
        int port = FreePort();
        _content = PackContent(root, _root, $"http://127.0.0.1:{port}/");
        _host = DevHost.AssetHost.AssetHost.StartAsync(Path.Combine(_content, "host"), port).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public double EmptyApp() => StartUntil(nameof(EmptyApp), _emptyApp, [], "main");

    [Benchmark]
    public double ProgramToMain() =>
        StartUntil(nameof(ProgramToMain), _program, ["--headless", "--content", _content, "--frames", "1200"], MainLine, keepRunning: true);

    /// <summary>
    /// Outside the measured time: the background compilation of the program's first seconds after its line. Both
    /// benchmarks have it, so that a job gives them the same invocation count and keeps them side by side.
    /// </summary>
    [IterationCleanup]
    public void WatchTierOneCompilation()
    {
        if (_started is not { } started) return;
        _started = null;
        try
        {
            if (TierOneWatch.Measure(started.Process, started.CompiledByLine, started.LineSeenAt, s_tierOneWindow) is { } ms)
                lock (s_tierOneMs) s_tierOneMs.Add(ms);
        }
        finally
        {
            End(started.Process, started.DataFolder);
        }
    }

    /// <summary>
    /// Starts the program with a data folder of its own, waits for <paramref name="line"/> on its output and notes its
    /// CPU so far; ends it, or with <paramref name="keepRunning"/> leaves it to the iteration's clean-up.
    /// </summary>
    private double StartUntil(string name, string path, string[] args, string line, bool keepRunning = false)
    {
        string data = Directory.CreateDirectory(Path.Combine(_root, "data-" + Guid.NewGuid().ToString("N"))).FullName;
        var start = new ProcessStartInfo(path, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The program keeps its data under the user's local data folder, which XDG_DATA_HOME names.
        start.Environment["XDG_DATA_HOME"] = data;
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double cpu = -1;
        long seenAt = 0;
        Dictionary<int, double>? compiledBy = null;
        while (process.StandardOutput.ReadLine() is { } text)
        {
            if (!text.Contains(line, StringComparison.Ordinal)) continue;
            cpu = process.TotalProcessorTime.TotalMilliseconds;
            seenAt = Stopwatch.GetTimestamp();
            if (keepRunning) compiledBy = TierOneWatch.Snapshot(process.Id);
            break;
        }
        if (cpu >= 0 && keepRunning)
        {
            // Its output is still read, so that a full pipe never stalls it while it is watched.
            _ = process.StandardOutput.ReadToEndAsync();
            _started = new Started(process, data, seenAt, compiledBy);
        }
        else
        {
            End(process, data);
        }
        if (cpu < 0) throw new InvalidOperationException($"{Path.GetFileName(path)} ended without printing \"{line}\".");
        lock (s_cpuMs)
        {
            if (!s_cpuMs.TryGetValue(name, out var list)) s_cpuMs[name] = list = new List<double>();
            list.Add(cpu);
        }
        return cpu;
    }

    private static void End(Process process, string dataFolder)
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        process.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A program left running after its line, with the compilation threads' CPU at that moment.</summary>
    private sealed record Started(Process Process, string DataFolder, long LineSeenAt, Dictionary<int, double>? CompiledByLine);

    /// <summary>
    /// Packs the repository's content into <paramref name="folder"/> with the built-in config's asset domain at
    /// <paramref name="assetDomain"/> and a host tree whose remote config announces no patch; gives the packed folder.
    /// </summary>
    private static string PackContent(string repository, string folder, string assetDomain)
    {
        string source = Path.Combine(folder, "source");
        BenchRepository.CopyTree(Path.Combine(repository, "content"), source);
        string builtIn = Path.Combine(source, "resources", "config.json");
        var config = JsonNode.Parse(File.ReadAllText(builtIn))!.AsObject();
        config["m_assetDomain"] = assetDomain;
        File.WriteAllText(builtIn, config.ToJsonString());
        string packed = Path.Combine(folder, "content");
        BenchRepository.PackAnnouncingNoPatch(source, packed, Path.Combine(folder, "keys"));
        return packed;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string Built(string path) =>
        File.Exists(path) ? path : throw new InvalidOperationException($"{path} is not built: run ./test or ./run first.");

    /// <summary>In process, so the CPU noted per start reaches the column; each start is a cold process anyway.</summary>
    private sealed class ProgramStartConfig : ManualConfig
    {
        public ProgramStartConfig()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(2).WithIterationCount(15)
                .WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new CpuColumn(), new TierOneColumn());
        }
    }

    /// <summary>The median CPU the started process had spent when its line appeared.</summary>
    private sealed class CpuColumn : MeasuredColumn
    {
        public override string ColumnName => "CPU";
        public override string Legend => "Median CPU (user + system) of the started process when its line appeared";

        protected override string? ValueFor(string method)
        {
            lock (s_cpuMs)
                return s_cpuMs.TryGetValue(method, out var list) ? MedianMs(list) : null;
        }
    }

    /// <summary>The median CPU of the program's background compilation in the window after its line.</summary>
    private sealed class TierOneColumn : MeasuredColumn
    {
        public override string ColumnName => "Tier-1 JIT";
        public override int PriorityInCategory => 1;
        public override string Legend => $"Median CPU of the runtime's tiered compilation thread in the {s_tierOneWindow.TotalSeconds:F0} s after the line";

        protected override string? ValueFor(string method)
        {
            if (method != nameof(ProgramToMain)) return null;
            lock (s_tierOneMs)
                return MedianMs(s_tierOneMs);
        }
    }

    private static string? MedianMs(List<double> values)
    {
        if (values.Count == 0) return null;
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2].ToString("F0", CultureInfo.InvariantCulture) + " ms";
    }
}
