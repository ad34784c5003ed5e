using TestSupport;
using DevHost.GameServer;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>The demo's chat panel at the window's bottom left, read back from the program's last frame.</summary>
public sealed class ChatWindowTests : IClassFixture<PackedContent>
{
    // The panel's list area in screen pixels from the top-left: the panel is 314 x 380 at (10, 60) from the
    // bottom-left (above the demo menu), its list 6 pixels in at the sides and bottom and 36 below the top.
    private const int Left = 16, Right = 318, Top = 720 - 60 - 380 + 36, Bottom = 720 - 66;

    private readonly PackedContent _content;

    public ChatWindowTests(PackedContent content) => _content = content;

    // The chat stage opens after the start-up road and the 2-s prologue video, both in real time:
    // 480 frames (8 s at 60 a second) leave room on a loaded machine, as for the level.
    [WindowFact]
    public void The_chat_list_shows_coloured_names_inline_sprites_and_gold_links()
    {
        string shot = Path.Combine(_content.Root, $"chat-{Guid.NewGuid():N}.png");
        using var server = GameServer.Start(0);
        var result = ProgramRunner.Run(TimeSpan.FromSeconds(90),
            "--content", _content.Output, "--game-server", "127.0.0.1:" + server.Port, "--frames", "480", "--scenario", "chat", "--screenshot", shot);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        int names = 0, heart = 0, smile = 0, gold = 0, outside = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                bool inList = x >= Left && x < Right && y >= Top && y < Bottom;
                // Sprite texels: the heart's red and the smile's yellow; the names' light blue; the links' gold.
                bool isHeart = Near(r, 230) && Near(g, 50) && Near(b, 70);
                bool isSmile = Near(r, 250) && Near(g, 210) && Near(b, 40, 12);
                bool isName = Near(r, 156) && Near(g, 220) && Near(b, 254);
                bool isGold = r > 235 && Near(g, 215) && b < 12;
                if (!inList)
                {
                    if (isHeart && x < 330) outside++;
                    continue;
                }
                if (isHeart) heart++;
                if (isSmile) smile++;
                if (isName) names++;
                if (isGold) gold++;
            }
        Assert.True(names > 100, $"{names} name pixels");
        Assert.True(heart > 40, $"{heart} heart pixels");
        Assert.True(smile > 40, $"{smile} smile pixels");
        Assert.True(gold > 40, $"{gold} link pixels");
        // Rows scrolled out are clipped by the list's mask.
        Assert.True(outside == 0, $"{outside} heart pixels outside the list");
    }

    private static bool Near(int value, int target, int tolerance = 20) => Math.Abs(value - target) <= tolerance;
}
