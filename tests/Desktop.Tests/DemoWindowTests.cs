using TestSupport;
using DevHost.GameServer;
using Engine;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>The program as ./run starts it (demo content, local game server), read back from its last frame.</summary>
public sealed class DemoWindowTests : IClassFixture<PackedContent>
{
    private const int LevelSize = 51;

    // The demo's camera: the level's centre at the window's centre, 12 pixels a cell.
    private const int PixelsPerCell = 12;

    private static readonly Color32[] TileCentres =
    [
        DemoTiles.Wall, DemoTiles.Floor,
        new(150, 90, 40, 255), // box
        new(200, 40, 40, 255), // monster
        new(60, 220, 90, 255), // marker
    ];

    private readonly PackedContent _content;

    public DemoWindowTests(PackedContent content) => _content = content;

    // The level follows the 2-s prologue video: 480 frames (8 s at 60 a second) leave room on a loaded machine.
    [WindowFact]
    public void After_480_frames_the_window_shows_the_level_in_wall_and_floor_colours()
    {
        string shot = Path.Combine(_content.Root, $"demo-{Guid.NewGuid():N}.png");
        using var server = GameServer.Start(0);
        ProgramRunner.Result result = ProgramRunner.Run(TimeSpan.FromSeconds(90),
            "--content", _content.Output, "--game-server", "127.0.0.1:" + server.Port, "--frames", "480", "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Color32 Cell(int x, int y)
        {
            int sx = image.Width / 2 + (x - LevelSize / 2) * PixelsPerCell;
            int sy = image.Height / 2 + (y - LevelSize / 2) * PixelsPerCell;
            int i = ((image.Height - 1 - sy) * image.Width + sx) * 4;
            return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], 255);
        }
        // The debug log's lines sit over the level's top-left corner.
        static bool UnderTheLog(int x, int y) => x < 30 && y > 40;

        int walls = 0, floors = 0;
        for (int y = 0; y < LevelSize; y++)
            for (int x = 0; x < LevelSize; x++)
            {
                if (UnderTheLog(x, y)) continue;
                Color32 c = Cell(x, y);
                Assert.True(TileCentres.Contains(c), $"cell ({x}, {y}) shows {c}, no tile's centre colour");
                bool border = x == 0 || y == 0 || x == LevelSize - 1 || y == LevelSize - 1;
                if (border) Assert.True(c == DemoTiles.Wall, $"border cell ({x}, {y}) shows {c}, not wall");
                if (c == DemoTiles.Wall) walls++;
                if (c == DemoTiles.Floor) floors++;
            }
        Assert.True(walls > 1000 && floors > 100, $"{walls} wall and {floors} floor cells");
    }
}
