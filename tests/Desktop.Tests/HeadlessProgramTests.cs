/*
 * Starts the built program as a child process through ProgramRunner and checks the exit code and
 * error text for a headless run, a bad argument and a missing display.
 */
namespace Desktop.Tests;

public class HeadlessProgramTests
{
    [Fact]
    public void Headless_runs_the_asked_frames_and_exits_cleanly()
    {
        ProgramRunner.Result result = ProgramRunner.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "3");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
    }

    [Fact]
    public void A_bad_command_line_exits_with_the_usage()
    {
        ProgramRunner.Result result = ProgramRunner.Run(TimeSpan.FromSeconds(60), "--frames", "many");

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--frames needs a positive whole number", result.Error);
        Assert.Contains(DesktopCommandLine.Usage, result.Error);
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_with_a_message_not_a_crash()
    {
        // The variables are removed from the child's environment only, so the child finds no
        // display even where the tests themselves have one.
        ProgramRunner.Result result = ProgramRunner.Run(
            TimeSpan.FromSeconds(60), ["--frames", "3"], removeVariables: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("No display", result.Error);
    }
}
