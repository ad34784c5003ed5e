namespace Desktop.Tests;

/// <summary>A table of cases that each open a real window: they run only when SHELL_WINDOW_TESTS=1 (./test sets it under Xvfb).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable("SHELL_WINDOW_TESTS") != "1")
            Skip = "Needs a display: set SHELL_WINDOW_TESTS=1 and run under xvfb-run.";
    }
}
