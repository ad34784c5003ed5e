using TestSupport;
using DevHost.GameServer;
using System.Globalization;
using Engine;
using Shell.Presentation.UI;

namespace Desktop.Tests;

/// <summary>
/// The demo as a player meets it, in its window: zero-length clicks (as `xdotool click 1` sends them) on the menu,
/// and the screen-layers stage's message box closed with each of its buttons and keys.
/// </summary>
public sealed class MessageBoxWindowTests(PackedContent content) : IClassFixture<PackedContent>
{
    // Screen points from the top-left; the 1280 x 720 window sits at the screen's origin and its canvas draws at
    // scale 1. From content/uidemo/DemoMenu.json: the menu's buttons are 100 x 40, 106 apart, from (12, 8) above the
    // bottom-left corner, 界面 the second. From content/uibase/messagebox.json: the 620 x 320 box in the middle, its
    // buttons 56 high 24 above its bottom (取消 from the left, 确定 to the right, 200 wide), the X 40 x 40 in the
    // top-right corner.
    private static readonly (int X, int Y) LayersButton = (12 + 106 + 50, 720 - 8 - 20);
    private static readonly (int X, int Y) LayersButtonCorner = (12 + 106 + 4, 720 - 8 - 4);
    private static readonly (int X, int Y) BoxInside = (640 - 290, 360 - 140);
    private static readonly (int X, int Y) OkButton = (920 - 100, 520 - 24 - 30);
    private static readonly (int X, int Y) CancelButton = (360 + 100, 520 - 24 - 30);
    private static readonly (int X, int Y) CloseButton = (950 - 28, 200 + 28);
    // The box's own colour, #2A3242 at 0.96 over the dimmed panel.
    private static readonly Color32 BoxColour = new(42, 50, 66, 255);
    // The chosen stage's menu button, Color(0.23, 0.43, 0.65) in content/lua/src/demo/menu.lua.
    private static readonly Color32 ChosenButton = new(59, 110, 166, 255);
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Reaction = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan ShowAnimationBound = TimeSpan.FromSeconds(0.4);

    [WindowFact]
    public void A_zero_length_click_on_a_menu_button_switches_the_stage()
    {
        using var server = GameServer.Start(0);
        using var program = new RunningProgram("--content", content.Output, "--game-server", "127.0.0.1:" + server.Port);
        using var x = new XTestInput();
        Assert.True(program.WaitFor(() => program.LogLines().Any(l => l.Contains("menu: stage dungeon", StringComparison.Ordinal)), StartUp),
            "the menu opened its first stage");

        // The level is drawn where the box would be; a click that is lost leaves it there.
        Assert.False(BoxShown(x), "no message box before the click");
        x.Click(LayersButton.X, LayersButton.Y);
        Assert.True(program.WaitFor(() => BoxShown(x), Reaction), "a zero-length click on 界面 opens the screen-layers stage and its message box");
    }

    [WindowTheory]
    [InlineData("确定", DialogState.OK)]
    [InlineData("取消", DialogState.CANCEL)]
    [InlineData("X", DialogState.CLOSE)]
    [InlineData("Escape", DialogState.CLOSE)]
    [InlineData("Return", DialogState.OK)]
    public void The_message_box_closes_with_each_of_its_buttons_and_with_Escape_and_Return(string way, DialogState state)
    {
        using var server = GameServer.Start(0);
        using var program = new RunningProgram("--content", content.Output, "--game-server", "127.0.0.1:" + server.Port, "--scenario", "layers");
        using var x = new XTestInput();
        Assert.True(program.WaitFor(() => BoxShown(x), StartUp), "the screen-layers stage shows its message box");
        // It springs in (growing past its size and back) over 0.3 s of game time, which never runs ahead of real
        // time: once that has passed, its buttons stand where a player sees them.
        Thread.Sleep(ShowAnimationBound);

        switch (way)
        {
            case "确定": x.Click(OkButton.X, OkButton.Y); break;
            case "取消": x.Click(CancelButton.X, CancelButton.Y); break;
            case "X": x.Click(CloseButton.X, CloseButton.Y); break;
            case "Escape": x.Key(XTestInput.Escape); break;
            case "Return": x.Key(XTestInput.Return); break;
        }
        Assert.True(program.WaitFor(() => !BoxShown(x), Reaction), $"{way} hides the message box");
        // The script logs the state as the number Lua sees.
        string logged = ((int)state).ToString(CultureInfo.InvariantCulture);
        Assert.True(program.WaitFor(() => ClosedStates(program).Count > 0, Reaction), "the stage's close callback ran");
        Assert.Equal([logged], ClosedStates(program));
        // The dimmer fades out after the box, and the menu below shows undimmed again.
        Assert.True(program.WaitFor(() => Near(x.Pixel(LayersButtonCorner.X, LayersButtonCorner.Y), ChosenButton), Reaction),
            "the dimmer goes with the box");
    }

    private static bool BoxShown(XTestInput x) => Near(x.Pixel(BoxInside.X, BoxInside.Y), BoxColour);

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.R - b.R) <= 10 && Math.Abs(a.G - b.G) <= 10 && Math.Abs(a.B - b.B) <= 10;

    // The states the stage logged its box closing with, in order ("layers: message box closed with ...").
    private static List<string> ClosedStates(RunningProgram program)
    {
        const string marker = "layers: message box closed with ";
        return program.LogLines()
            .Where(l => l.Contains(marker, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim())
            .ToList();
    }
}
