using System.Numerics;
using TestSupport;
using Engine;
using Engine.UI;
using LuaBinding;
using Shell.Core.Assets;
using Shell.Presentation.UI;

namespace Desktop.Tests;

/// <summary>
/// The effects stage's buttons (a white texture tinted by the image's colour) given the gray and light looks from
/// Lua, as the demo's scripts give them, and read back from a real window.
/// </summary>
public sealed class LooksWindowTests : IClassFixture<PackedContent>
{
    private readonly PackedContent _content;

    public LooksWindowTests(PackedContent content) => _content = content;

    [WindowFact]
    public void Gray_and_light_looks_change_the_drawn_colour_of_tinted_buttons()
    {
        using var window = new UiPanelWindow(_content, "Shell looks test", "uidemo.zbk", "EffectsStage");
        var (runtime, server) = (window.Runtime, window.Lua);
        server.DoString("""
            function button(name) return panel.Transform:Find(name).SceneObject end
            """);
        runtime.Steps(2);
        // Beside each button's label, clear of its text.
        Vector2 Beside(string name)
        {
            var rect = (RectTransform)((SceneObject)server.DoString($"return button('{name}')")![0]!).Transform;
            var point = rect.TransformPoint(new Vector3(rect.Rect.XMin + 8, rect.Rect.Center.Y, 0));
            return RectTransformUtility.WorldToScreenPoint(UIManager.Instance.uiCamera, point);
        }
        var spots = new[] { "Gray", "Shake", "Light" }.ToDictionary(n => n, Beside);
        var before = window.Next();

        // The button's own gray switch, the scene object's (as the dungeon's emblem is grayed) and the light look.
        server.DoString("""
            button('Gray'):GetComponent(UIButton):SetGray(true)
            button('Shake'):SetGray(true)
            button('Light'):GetComponent(UIButton):SetUIEffect(UIEffectType.Light)
            """);
        var after = window.Next();

        Color32 At(Func<int, int, Color32> shot, string name) => shot((int)spots[name].X, (int)spots[name].Y);
        foreach (string name in new[] { "Gray", "Shake" })
        {
            Color32 c = At(before, name), g = At(after, name);
            Assert.True(Spread(c) > 60, $"{name} is drawn in its colour at first: {c}");
            Assert.True(Spread(g) <= 4, $"{name} is drawn gray: {g}");
            int luminance = (int)MathF.Round(0.299f * c.R + 0.587f * c.G + 0.114f * c.B);
            Assert.InRange(g.R, luminance - 4, luminance + 4);
        }
        Color32 plain = At(before, "Light"), light = At(after, "Light");
        Assert.True(plain.R + 30 < light.R && plain.G + 20 < light.G && plain.B + 10 < light.B, $"light lifts {plain} towards white: {light}");
        Assert.True(light.B > light.R, $"the light look keeps the button's hue: {light}");
    }

    private static int Spread(Color32 c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));
}
