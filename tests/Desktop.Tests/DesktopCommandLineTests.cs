/*
 * Fixes what the command-line parser accepts and refuses, by comparing whole settings objects and
 * by expecting FormatException for bad input. The comparisons build a second settings object, so
 * they depend on its equality going by value.
 */
namespace Desktop.Tests;

public class DesktopCommandLineTests
{
    [Fact]
    public void Every_flag_lands_in_the_settings()
    {
        DesktopSettings settings = DesktopCommandLine.Parse(
            ["--frames", "30", "--screenshot", "out/last.png", "--headless", "--content", "build/content", "--game-server", "127.0.0.1:7701", "--safe-area-inset", "40", "--scenario", "chat"]);

        Assert.Equal(
            new DesktopSettings
            {
                Frames = 30,
                ScreenshotPath = "out/last.png",
                Headless = true,
                ContentPath = "build/content",
                GameServerHost = "127.0.0.1",
                GameServerPort = 7701,
                SafeAreaInset = 40,
                Scenario = "chat",
            },
            settings);
    }

    [Fact]
    public void No_flags_run_the_window_until_it_closes()
    {
        Assert.Equal(new DesktopSettings(), DesktopCommandLine.Parse([]));
    }

    /// <summary>
    /// Covers flags without a value, values out of range (port 70000 is above 65535), number text
    /// such as "1e3", and an unknown flag. "Chat" is refused though "chat" passes above, so
    /// scenario names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "1e3")]
    [InlineData("--screenshot")]
    [InlineData("--game-server", "localhost")]
    [InlineData("--game-server", ":7701")]
    [InlineData("--game-server", "host:70000")]
    [InlineData("--game-server", "host:")]
    [InlineData("--safe-area-inset", "-1")]
    [InlineData("--safe-area-inset", "99999")]
    [InlineData("--scenario")]
    [InlineData("--scenario", "chat')..")]
    [InlineData("--scenario", "Chat")]
    [InlineData("--fullscreen")]
    public void Bad_command_lines_are_refused(params string[] args)
    {
        Assert.Throws<FormatException>(() => DesktopCommandLine.Parse(args));
    }
}
