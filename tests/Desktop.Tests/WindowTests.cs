using TestSupport;
using DevHost.GameServer;
using StbImageSharp;

namespace Desktop.Tests;

public class WindowTests : IClassFixture<PackedContent>
{
    private readonly PackedContent _content;

    public WindowTests(PackedContent content) => _content = content;

    [WindowFact]
    public void Thirty_frames_in_the_window_leave_a_screenshot_that_is_not_one_flat_colour()
    {
        // A unique folder that the test does not create itself; cleanup therefore checks that it
        // exists, as a failed run may leave none.
        string folder = Path.Combine(Path.GetTempPath(), "shell-window-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "last-frame.png");
        try
        {
            ProgramRunner.Result result = ProgramRunner.Run(TimeSpan.FromSeconds(60), "--content", _content.Output, "--frames", "30", "--screenshot", file);

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((1280, 720), (image.Width, image.Height));

            var counts = new Dictionary<int, int>();
            for (int i = 0; i < image.Data.Length; i += 4)
            {
                // Packs red, green and blue into one integer key and leaves alpha out, so (255, 0,
                // 0) becomes 255 and (0, 1, 0) becomes 256.
                int rgb = image.Data[i] | (image.Data[i + 1] << 8) | (image.Data[i + 2] << 16);
                counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
            }
            int pixels = image.Width * image.Height;
            // A drawn scene: many colours, and a good share of the picture away from the background.
            Assert.True(counts.Count > 50, $"only {counts.Count} colours");
            // Of 921600 pixels, no colour may reach 875520.
            Assert.True(counts.Values.Max() < pixels * 0.95, "one colour covers almost the whole frame");
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    // Without a sound card (as under Xvfb on a server) the sound libraries' device probes would print ALSA's own
    // errors; the program says it in one line of its own instead, and with a card it says nothing.
    [WindowFact]
    public void A_run_tells_of_a_missing_sound_device_in_one_line_and_prints_no_sound_library_errors()
    {
        ProgramRunner.Result result = ProgramRunner.Run(TimeSpan.FromSeconds(60), "--content", _content.Output, "--frames", "30");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        string[] lines = (result.Output + "\n" + result.Error).Split('\n');
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("AUDIO: Failed", StringComparison.Ordinal));
        Assert.InRange(lines.Count(l => l.Contains("no sound device", StringComparison.Ordinal)), 0, 1);
    }

    // A machine with ALSA but no capture device, whatever this one has: an empty ALSA configuration names no device,
    // and OpenAL is held to its ALSA driver.
    private static readonly Dictionary<string, string> NoMicrophone = new()
    {
        ["ALSA_CONFIG_PATH"] = "/dev/null",
        ["ALSOFT_DRIVERS"] = "alsa",
    };

    // From content/uidemo/DemoMenu.json: the menu's buttons are 100 x 40, 106 apart, from (12, 8) above the
    // bottom-left corner of the 1280 x 720 window; 语音 is the sixth.
    private static readonly (int X, int Y) VoiceButton = (12 + 5 * 106 + 50, 720 - 8 - 20);

    [WindowFact]
    public void The_voice_button_without_a_microphone_prints_no_sound_library_errors()
    {
        using var server = GameServer.Start(0);
        using var program = new RunningProgram(NoMicrophone, "--content", _content.Output, "--game-server", "127.0.0.1:" + server.Port);
        using var x = new XTestInput();
        Assert.True(program.WaitFor(() => program.LogLines().Any(l => l.Contains("menu: stage dungeon", StringComparison.Ordinal)), TimeSpan.FromSeconds(60)),
            "the menu opened its first stage");

        x.Click(VoiceButton.X, VoiceButton.Y);
        Assert.True(program.WaitFor(() => program.ConsoleLines().Any(l => l.Contains("Microphone: no capture device", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)),
            "the press looked for a microphone and said there is none");

        var lines = program.StopAndReadConsole();
        Assert.DoesNotContain(lines, l => l.StartsWith("AL lib", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
    }
}
