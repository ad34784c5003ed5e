using System.Numerics;
using TestSupport;
using Engine;
using Engine.UI;
using LuaBinding;
using Shell.Core.Assets;
using Shell.Presentation.UI;

namespace Desktop.Tests;

/// <summary>
/// The chat panel's header typed from Lua as the demo types it, every frame read back from a real window: the colour
/// tag's characters never show, whichever colour form the tag is written in.
/// </summary>
public sealed class TypedHeaderWindowTests : IClassFixture<PackedContent>
{
    private const float Speed = 0.08f;
    private readonly PackedContent _content;

    public TypedHeaderWindowTests(PackedContent content) => _content = content;

    // The header's own colour is gold (#FFD27A); the tagged words are light blue in every form.
    private static bool Gold(Color32 c) => c.R > 120 && c.R > c.B + 50;

    private static bool Blue(Color32 c) => c.B > 100 && c.B > c.R + 30;

    [WindowFact]
    public void The_typed_header_never_shows_a_tags_characters_on_any_frame()
    {
        using var window = new UiPanelWindow(_content, "Shell typed header test", "chatdemo.zbk", "ChatPanel");
        var (runtime, server) = (window.Runtime, window.Lua);
        server.DoString("""
            header = panel.Transform:Find('Header').SceneObject:GetComponent(Engine.Text)
            """);
        var header = (Text)server.DoString("return header")![0]!;
        runtime.Steps(2);
        var (left, bottom, right, top) = ScreenRect((RectTransform)header.Transform);

        // Where the tagged words are drawn: right of the words before the tag, up to the tag's last word.
        int RightmostInk(string text, Func<Color32, bool> ink)
        {
            header.text = text;
            var shot = window.Next();
            int last = -1;
            for (int x = left; x < right; x++)
                for (int y = bottom; y < top; y++)
                    if (ink(shot(x, y))) last = x;
            return last;
        }
        int before = RightmostInk("欢迎来到", Gold);
        int after = RightmostInk("欢迎来到<color=#9CDCFE>地下城</color>", Blue);
        Assert.True(before > left && after > before + 30, $"the words before the tag end at {before}, the tagged words at {after}");

        foreach (string colour in new[] { "#9CDCFE", "#9CF", "#9CDCFEFF", "lightblue" })
        {
            header.text = "";
            server.DoString($"done = false header:TypeText('欢迎来到<color={colour}>地下城</color>频道', {Speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}, function() done = true end)");
            int frames = 0, blueInk = 0;
            // Two frames a character, every one of them read.
            while (server.DoString("return done")![0] is false && frames++ < 80)
            {
                var shot = window.Next(Speed / 2);
                for (int x = before + 3; x <= after; x++)
                    for (int y = bottom; y < top; y++)
                    {
                        var c = shot(x, y);
                        Assert.False(Gold(c), $"{colour}: frame {frames} draws header-coloured characters at ({x}, {y}) where the tagged words go: \"{header.text}\"");
                        if (Blue(c)) blueInk++;
                    }
            }
            Assert.True(frames is > 16 and < 80, $"{colour}: typed in {frames} frames");
            Assert.True(blueInk > 100, $"{colour}: the tagged words were drawn ({blueInk} pixels)");
        }
    }

    /// <summary>The rectangle's screen pixels counted from the bottom-left: left and bottom inclusive, right and top exclusive.</summary>
    private static (int Left, int Bottom, int Right, int Top) ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var camera = UIManager.Instance.uiCamera;
        var low = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        var high = RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
        return ((int)low.X, (int)low.Y, (int)high.X, (int)high.Y);
    }
}
