using System.Collections.Concurrent;
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The built program running in its window while a test acts on it, with a data folder of its own (so it runs as
/// on a first start, prologue included). Disposing ends it and removes the folder.
/// </summary>
internal sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly string _home;
    private readonly ConcurrentQueue<string> _console = new();

    public RunningProgram(params string[] args) : this(new Dictionary<string, string>(), args) { }

    /// <summary>Starts the program with <paramref name="environment"/> added to the test's own.</summary>
    public RunningProgram(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        _home = Path.Combine(Path.GetTempPath(), "shell-program-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_home);
        var start = ProgramRunner.StartInfo(args);
        // The persistent data folder lives under the user's local data folder.
        start.Environment["XDG_DATA_HOME"] = _home;
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        _process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private void Keep(string? line)
    {
        if (line is not null) _console.Enqueue(line);
    }

    /// <summary>The lines the program has printed so far, its output and its errors.</summary>
    public IReadOnlyList<string> ConsoleLines() => _console.ToArray();

    /// <summary>Ends the program and gives every line it printed, both streams read to their end.</summary>
    public IReadOnlyList<string> StopAndReadConsole()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        // Without a time-out the wait also drains both redirected streams.
        _process.WaitForExit();
        return ConsoleLines();
    }

    /// <summary>The lines of the scripts' file logs so far.</summary>
    public IReadOnlyList<string> LogLines()
    {
        string folder = Path.Combine(_home, "Shell", "log");
        if (!Directory.Exists(folder)) return [];
        var lines = new List<string>();
        foreach (string file in Directory.EnumerateFiles(folder, "log_*.txt"))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } line) lines.Add(line);
        }
        return lines;
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the condition, checking every 50 ms; false when it never held.</summary>
    public bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(_process.HasExited, $"the program ended with {(_process.HasExited ? _process.ExitCode : 0)}");
            if (watch.Elapsed > timeout) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        try { Directory.Delete(_home, recursive: true); }
        catch (IOException) { }
    }
}
