using TestSupport;
using DevHost.GameServer;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>The demo menu's map stage in the program's window, read back from its last frame.</summary>
public sealed class MapStageWindowTests : IClassFixture<PackedContent>
{
    private readonly PackedContent _content;

    public MapStageWindowTests(PackedContent content) => _content = content;

    [WindowFact]
    public void The_map_stage_shows_the_sea_between_two_shores_and_a_dark_label_over_each_building()
    {
        string shot = Path.Combine(_content.Root, $"map-{Guid.NewGuid():N}.png");
        using var server = GameServer.Start(0);
        var result = ProgramRunner.Run(TimeSpan.FromSeconds(90),
            "--content", _content.Output, "--game-server", "127.0.0.1:" + server.Port, "--frames", "480", "--scenario", "map", "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // Pixels counted from the top-left: the island map (768 x 416 map pixels at 1.5 screen pixels each) fills the
        // window above the menu, the sea in its middle columns, a shore on each side.
        (int R, int G, int B) At(int x, int y)
        {
            int i = (y * image.Width + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        foreach (var (x, y) in new[] { (640, 150), (640, 500) })
        {
            var sea = At(x, y);
            Assert.True(sea.B > sea.G && sea.B > sea.R + 60, $"sea at ({x}, {y}): {sea}");
        }
        foreach (var (x, y) in new[] { (300, 300), (1000, 350) })
        {
            var land = At(x, y);
            Assert.True(land.G > land.R && land.G > land.B, $"land at ({x}, {y}): {land}");
        }
        // The labels' dark panels, at the corners of the "渔村" and "港口" boxes, clear of their text.
        foreach (var (x, y) in new[] { (196, 50), (964, 146) })
        {
            var label = At(x, y);
            Assert.True(label.R + label.G + label.B < 200, $"label at ({x}, {y}): {label}");
        }
    }
}
