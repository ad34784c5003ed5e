namespace Desktop.Tests;

/// <summary>A test that opens a real window: it runs only when SHELL_WINDOW_TESTS=1 (./test sets it under Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("SHELL_WINDOW_TESTS") != "1")
            Skip = "Needs a display: set SHELL_WINDOW_TESTS=1 and run under xvfb-run.";
    }
}
