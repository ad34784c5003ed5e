using TestSupport;
using DevHost.GameServer;
using Engine;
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

    // The wheel's step, ScrollSensitivity of the list in content/chatdemo/ChatPanel.json: about one row.
    private const int RowHeight = 30;

    [WindowFact]
    public void A_wheel_notch_moves_the_list_a_row_and_new_messages_leave_a_view_scrolled_back_where_it_is()
    {
        using var server = GameServer.Start(0);
        using var program = new RunningProgram("--content", _content.Output, "--game-server", "127.0.0.1:" + server.Port, "--scenario", "chat");
        using var x = new XTestInput();
        Color32[,] List() => x.Grab(Left + 4, Top + 4, Right - Left - 8, Bottom - Top - 8);
        Assert.True(program.WaitFor(() => NamePixels(List()) > 100, TimeSpan.FromSeconds(60)), "the chat list shows its messages");
        x.Move((Left + Right) / 2, (Top + Bottom) / 2);
        x.Sync();

        // While the view shows the end, each new message scrolls it. Right after one came the view holds still for
        // the next 1.2 s of game time (which never runs ahead of real time): long enough to turn the wheel.
        var shown = List();
        Assert.True(program.WaitFor(() => Shift(shown, List()) != 0, TimeSpan.FromSeconds(10)), "a new message scrolls the list at its end");
        var before = List();
        for (var next = List(); Shift(before, next) != 0; next = List()) before = next;
        const int notches = 5;
        x.Wheel(notches);
        int moved = 0;
        Assert.True(program.WaitFor(() => (moved = Shift(before, List())) > notches * RowHeight / 2, TimeSpan.FromSeconds(10)),
            $"{notches} notches towards older messages move the rows down by about {notches} rows of {RowHeight} pixels, not {moved}");
        // Rows that come into view settle to their own height, so the move is about, not exactly, a row a notch.
        Assert.InRange(moved, notches * RowHeight / 2, notches * RowHeight * 3 / 2);

        // Scrolled back from the end, the next messages (one every 1.2 s) leave the view where it is.
        var scrolled = List();
        Thread.Sleep(TimeSpan.FromSeconds(3));
        Assert.Equal(0, Shift(scrolled, List()));
    }

    private static int NamePixels(Color32[,] image)
    {
        int names = 0;
        foreach (var c in image)
            if (Near(c.R, 156) && Near(c.G, 220) && Near(c.B, 254)) names++;
        return names;
    }

    /// <summary>How far down the rows of <paramref name="before"/> moved in <paramref name="after"/>, in pixels:
    /// the shift under which the two pictures' profiles of bright (text) pixels per line agree best, when they agree
    /// well (rows shown anew may settle to their measured height, and glyphs at another sub-pixel offset differ a
    /// little); int.MinValue when no shift fits.</summary>
    private static int Shift(Color32[,] before, Color32[,] after)
    {
        int[] a = BrightPerLine(before), b = BrightPerLine(after);
        int height = a.Length, best = int.MinValue;
        double bestScore = 0.2;
        for (int shift = -height / 2; shift < height / 2; shift++)
        {
            long difference = 0, total = 0;
            for (int y = Math.Max(0, -shift); y < height && y + shift < height; y++)
            {
                difference += Math.Abs(a[y] - b[y + shift]);
                total += a[y] + b[y + shift];
            }
            double score = total == 0 ? 1 : (double)difference / total;
            if (score < bestScore) (bestScore, best) = (score, shift);
        }
        return best;
    }

    private static int[] BrightPerLine(Color32[,] image)
    {
        var counts = new int[image.GetLength(0)];
        for (int y = 0; y < counts.Length; y++)
            for (int x = 0; x < image.GetLength(1); x++)
                if (image[y, x].R + image[y, x].G + image[y, x].B > 450) counts[y]++;
        return counts;
    }

    private static bool Near(int value, int target, int tolerance = 20) => Math.Abs(value - target) <= tolerance;
}
