/*
 * Starts Shell.Desktop.dll through the dotnet host and, in Run, waits for it to end and returns
 * its exit code and everything it printed. StartInfo is separate so that RunningProgram can launch
 * the same program and keep it running.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built program (copied beside the tests) as a child process.</summary>
internal static class ProgramRunner
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, args, removeVariables: []);

    public static Result Run(TimeSpan timeout, string[] args, string[] removeVariables)
    {
        var start = StartInfo(args);
        // Changes only the child's copy of the environment; the test process keeps its variables.
        foreach (string name in removeVariables)
            start.Environment.Remove(name);

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and run into the timeout.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program ran longer than {timeout.TotalSeconds} s.");
        }
        // Result blocks until each stream has reached its end, so no late output is lost.
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>How the built program is started with these arguments, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Shell.Desktop.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        return start;
    }
}
