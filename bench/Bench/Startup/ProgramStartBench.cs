using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Bench.Startup;

/// <summary>
/// Cold start: the built program (Release, headless, the packed demo content) started as a process until it prints the
/// first line of the scripts' "main", beside an empty console app started until it prints its one line. The time column
/// is the wall time from process start; "CPU" is the CPU the process had spent by then (user + system, all threads).
/// Goals: CPU within 150 ms over the empty app; wall time within 1.1 x of the binding's 20 frame waits (333 ms at 60
/// frames a second). Needs the built solution and content (./test or ./run builds both).
/// </summary>
[Config(typeof(ProgramStartConfig))]
public class ProgramStartBench
{
    private const string MainLine = "main: demo scripts loaded";
    private static readonly Dictionary<string, List<double>> s_cpuMs = new(StringComparer.Ordinal);

    private string _program = "";
    private string _content = "";
    private string _emptyApp = "";

    [GlobalSetup]
    public void Setup()
    {
        string root = RepositoryRoot();
        _program = Built(Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "Shell.Desktop"));
        _emptyApp = Built(Path.Combine(root, "bench", "EmptyApp", "bin", "Release", "net10.0", "EmptyApp"));
        _content = Path.Combine(root, "build", "content");
        if (!Directory.Exists(_content)) throw new InvalidOperationException($"No packed content at {_content}: run ./test or ./run first.");
    }

    [Benchmark(Baseline = true)]
    public double EmptyApp() => StartUntil(nameof(EmptyApp), _emptyApp, [], "main");

    [Benchmark]
    public double ProgramToMain() =>
        StartUntil(nameof(ProgramToMain), _program, ["--headless", "--content", _content, "--frames", "1200"], MainLine);

    /// <summary>Starts the program, waits for <paramref name="line"/> on its output, notes its CPU so far and ends it.</summary>
    private static double StartUntil(string name, string path, string[] args, string line)
    {
        var start = new ProcessStartInfo(path, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double cpu = -1;
        while (process.StandardOutput.ReadLine() is { } text)
        {
            if (!text.Contains(line, StringComparison.Ordinal)) continue;
            cpu = process.TotalProcessorTime.TotalMilliseconds;
            break;
        }
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        if (cpu < 0) throw new InvalidOperationException($"{Path.GetFileName(path)} ended without printing \"{line}\".");
        lock (s_cpuMs)
        {
            if (!s_cpuMs.TryGetValue(name, out var list)) s_cpuMs[name] = list = new List<double>();
            list.Add(cpu);
        }
        return cpu;
    }

    private static string Built(string path) =>
        File.Exists(path) ? path : throw new InvalidOperationException($"{path} is not built: run ./test or ./run first.");

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return dir.FullName;
        throw new InvalidOperationException("Run the benchmarks from inside the repository (Shell.sln not found).");
    }

    /// <summary>In process, so the CPU noted per start reaches the column; each start is a cold process anyway.</summary>
    private sealed class ProgramStartConfig : ManualConfig
    {
        public ProgramStartConfig()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(2).WithIterationCount(15)
                .WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new CpuColumn());
        }
    }

    /// <summary>The median CPU the started process had spent when its line appeared.</summary>
    private sealed class CpuColumn : IColumn
    {
        public string Id => nameof(CpuColumn);
        public string ColumnName => "CPU";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Median CPU (user + system) of the started process when its line appeared";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            lock (s_cpuMs)
            {
                if (!s_cpuMs.TryGetValue(benchmarkCase.Descriptor.WorkloadMethod.Name, out var list) || list.Count == 0) return "-";
                var sorted = list.Order().ToList();
                return sorted[sorted.Count / 2].ToString("F0", CultureInfo.InvariantCulture) + " ms";
            }
        }
    }
}
