using System.Numerics;
using TestSupport;
using Engine;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>The demo in windows of other shapes: a phone's cut-outs at the top and bottom, and a square window.</summary>
public sealed class StageFittingWindowTests(PackedContent content) : IClassFixture<PackedContent>
{
    private const int Inset = 40;
    private const int LevelSize = 51;

    // The main camera's background, which is all a cut-out may show (src/Desktop/StartScene.cs).
    private static readonly Color32 Background = new(20, 26, 41, 255);

    [WindowFact]
    public void With_a_safe_area_inset_the_start_up_tip_and_the_menu_stay_clear_of_both_cut_outs()
    {
        using var demo = new DemoWindow(content, 1280, 720, Inset);
        Assert.True(demo.StepUntil(() => SceneObject.Find("/Bootstrap/bootstrap/bottom/bar/progress") is not null
            && SceneObject.Find("/Bootstrap/bootstrap/bottom/bar/Text")?.GetComponent<Text>()?.text.Length > 0), "no bar and tip");
        var shot = demo.Shot();
        // The tip's glyphs (white) sit under the bar (and its white marker), above the bottom cut-out; none are in it.
        Assert.True(BrightPixels(shot, 440, 840, Inset, 110) > 100, "no tip characters above the bottom cut-out");
        Assert.Equal(0, BrightPixels(shot, 440, 840, 0, Inset));

        Assert.True(demo.StepUntil(DemoWindow.MenuShown), "the demo menu did not come up");
        for (int i = 0; i < 10; i++) demo.Step();
        shot = demo.Shot();
        // The dungeon stage with its panel and the menu: nothing but background in the top and bottom 40 rows
        // (one row of each spared for the edge's blending), the menu's buttons just above the bottom one.
        foreach (int y in Enumerable.Range(0, Inset - 1).Concat(Enumerable.Range(720 - Inset + 1, Inset - 1)))
            for (int x = 0; x < 1280; x += 2)
                Assert.True(ColourAssert.IsNear(Background, shot(x, y), 4), $"({x}, {y}) in a cut-out shows {shot(x, y)}");
        ColourAssert.Near(new Color32(59, 110, 166, 255), shot(60, Inset + 30), "the chosen menu button");
    }

    [WindowFact]
    public void A_square_window_shows_the_whole_dungeon_beside_its_panel_and_the_whole_map()
    {
        using var demo = new DemoWindow(content, 720, 720);
        demo.Open("dungeon");
        for (int i = 0; i < 10; i++) demo.Step();
        var panel = (RectTransform)SceneObject.Find("/DemoScreen(Clone)/Panel")!.Transform;
        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        float panelLeft = RectTransformUtility.WorldToScreenPoint(
            SceneObject.Find("/DemoScreen(Clone)")!.GetComponent<Canvas>()!.WorldCamera, corners[0]).X;
        var shot = demo.Shot();
        // Each corner cell of the level is wall, inside the window and left of the panel.
        foreach (var (cx, cy) in new[] { (0, 0), (LevelSize - 1, 0), (0, LevelSize - 1), (LevelSize - 1, LevelSize - 1) })
        {
            Vector3 p = Camera.Main!.WorldToScreenPoint(new Vector3(cx + 0.5f, cy + 0.5f, 0));
            Assert.InRange(p.X, 0, panelLeft - 1);
            Assert.InRange(p.Y, 0, 719);
            ColourAssert.Near(DemoTiles.Wall, shot((int)p.X, (int)p.Y), $"the level's corner cell ({cx}, {cy})");
        }

        demo.Open("map");
        for (int i = 0; i < 10; i++) demo.Step();
        shot = demo.Shot();
        // Both shores of the island (768 map pixels wide, the map's origin at its top-left) are in the window.
        foreach (float x in new[] { 40f, 728f })
        {
            Vector3 p = Camera.Main!.WorldToScreenPoint(new Vector3(x, -208, 0));
            Assert.InRange(p.X, 0, 719);
            var land = shot((int)p.X, (int)p.Y);
            Assert.True(land.G > land.R && land.G > land.B, $"the shore at map x {x} shows {land}");
        }
    }

    // A square window leaves no room for the menu bar beside the dungeon panel: the bar reaches under the panel's
    // lower corner, and the panel's list ends above it, so that no row of it hides behind the buttons; with the
    // cut-outs too, which move both up.
    [WindowTheory]
    [InlineData(0)]
    [InlineData(Inset)]
    public void In_a_square_window_the_dungeon_panels_list_ends_above_the_menu_bar(int inset)
    {
        using var demo = new DemoWindow(content, 720, 720, inset);
        demo.Open("dungeon");
        for (int i = 0; i < 10; i++) demo.Step();
        var screen = SceneObject.Find("/DemoScreen(Clone)")!;
        Camera? screenCamera = screen.GetComponent<Canvas>()!.WorldCamera;
        var list = ScreenRects.Of((RectTransform)screen.Transform.Find("Panel/Scroll")!, screenCamera);
        var bar = ScreenRects.Of((RectTransform)Shell.Presentation.UI.UIManager.Instance.HUDRoot!.Find("DemoMenu(Clone)")!,
            Shell.Presentation.UI.UIManager.Instance.uiCamera);
        Assert.True(bar.XMax > list.XMin, $"the bar {bar} reaches under the list {list}");
        Assert.False(list.Overlaps(bar), $"the list {list} runs behind the menu bar {bar}");
        Assert.True(list.Height > 300, $"the list keeps most of the window's height: {list}");
    }

    private static int BrightPixels(Func<int, int, Color32> shot, int x0, int x1, int y0, int y1)
    {
        int bright = 0;
        for (int x = x0; x < x1; x++)
            for (int y = y0; y < y1; y++)
                if (shot(x, y) is { R: > 200, G: > 200, B: > 200 }) bright++;
        return bright;
    }
}
