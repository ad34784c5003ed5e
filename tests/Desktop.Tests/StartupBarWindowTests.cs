using TestSupport;
using Engine;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>A first run's hand-over from the start-up screen to the demo, in a real window.</summary>
public sealed class StartupBarWindowTests(PackedContent content) : IClassFixture<PackedContent>
{
    // From content/bootstrap/bootstrap.json: the bar 820 x 26 centred 90 px above the bottom of the 1280 x 720
    // window, its fill 3 px inside the frame. The marker rides at most 94.6 % along, so 10 px before the fill's end
    // shows the fill itself, and the frame colour until the bar is almost full.
    private static readonly Color32 Fill = new(0x46, 0xC3, 0x6E, 255);
    private const int BarY = 90;
    private const int NearTheEnd = 640 + 410 - 3 - 10;

    [WindowFact]
    public void The_bar_is_drawn_full_before_the_screen_goes_and_the_dungeon_panel_waits_for_the_prologue()
    {
        using var demo = new DemoWindow(content, 1280, 720);
        static Image? Bar() => SceneObject.Find("/Bootstrap/bootstrap/bottom/bar/progress")?.GetComponent<Image>();
        static bool ScreenGone() => SceneObject.Find("/Bootstrap") is null;

        Assert.True(demo.StepUntil(() => Bar() is { FillAmount: >= 1f } || (ScreenGone() && DemoWindow.MenuShown())),
            "neither a full bar nor the menu came");
        Assert.True(Bar() is { FillAmount: >= 1f }, "the start-up screen went before its bar was full");
        var shot = demo.Shot();
        Assert.False(ScreenGone(), "the full bar was never drawn");
        ColourAssert.Near(Fill, shot(NearTheEnd, BarY), "the bar's end");
        Assert.Equal("正在载入...100%", SceneObject.Find("/Bootstrap/bootstrap/bottom/bar/Text")!.GetComponent<Text>()!.text);

        // From the full bar to the menu (the screen goes, the prologue plays) the dungeon's panel stays hidden.
        int framesWithPanel = 0;
        Assert.True(demo.StepUntil(() =>
        {
            if (DemoWindow.MenuShown()) return true;
            if (SceneObject.Find("/DemoScreen(Clone)/Panel") is { ActiveInHierarchy: true }) framesWithPanel++;
            return false;
        }), "the menu did not come after the start-up screen");
        Assert.Equal(0, framesWithPanel);
    }
}
