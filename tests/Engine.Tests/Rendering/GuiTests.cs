/*
 * Checks labels drawn through the immediate-mode Gui against what a recording backend received. A
 * label call only queues its text; RenderTestScene.Render hands the queue to the backend, which
 * records plain text as labels and Chinese text as textured draws from the font atlas. Each test
 * disposes its scene so that the previous backend comes back.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class GuiTests
{
    /// <summary>
    /// The rectangle spans x 10 to 110 and y 700 to 720, with y growing downwards. Right alignment
    /// gives 110 - 15 = 95 and lower gives 720 - 10 = 710. The centre is 10 + (100 - 15) / 2 =
    /// 52.5, which lands on the whole pixel 53.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 700f)]
    [InlineData(TextAnchor.MiddleCenter, 53f, 705f)]
    [InlineData(TextAnchor.LowerLeft, 10f, 710f)]
    [InlineData(TextAnchor.LowerRight, 95f, 710f)]
    [InlineData(TextAnchor.UpperRight, 95f, 700f)]
    public void Labels_sit_in_their_rectangle_by_alignment(TextAnchor alignment, float x, float y)
    {
        using var scene = new RenderTestScene();
        var style = new GuiStyle { FontSize = 10, Alignment = alignment, TextColor = new Color(0.5f, 0.5f, 0.5f, 0.5f) };

        // The null backend's text is half as wide as high: "abc" at 10 pixels is 15 x 10.
        Gui.Label(new Rect(10, 700, 100, 20), "abc", style);
        scene.Render();

        NullRenderBackend.LabelRecord label = Assert.Single(scene.Backend.Labels);
        Assert.Equal(new Vector2(x, y), label.Position);
        Assert.Equal(10, label.FontSize);
        // Half of 255 is 127.5, which rounds up to 128 in each channel.
        Assert.Equal(new Color32(128, 128, 128, 128), label.Color);
    }

    [Fact]
    public void A_label_keeps_the_style_it_was_drawn_with_and_is_drawn_once()
    {
        using var scene = new RenderTestScene();
        var style = new GuiStyle { FontSize = 0 };

        Gui.Label(new Rect(0, 0, 640, 20), "first", style);
        // The same style object is changed between two calls, so the first label keeps its size
        // only if the call captures it.
        style.FontSize = 30;
        Gui.Label(new Rect(0, 20, 640, 20), "second", style);
        Gui.Label(new Rect(0, 40, 640, 20), "");
        scene.Render();

        // Size 0 falls back to the default size, and the empty third label leaves no record at
        // all.
        Assert.Equal([GuiStyle.DefaultFontSize, 30], scene.Backend.Labels.Select(l => l.FontSize));
        Assert.Equal(["first", "second"], scene.Backend.Labels.Select(l => l.Text));
        scene.Render();
        Assert.Empty(scene.Backend.Labels);
    }

    [Fact]
    public void Chinese_labels_are_drawn_from_the_cjk_font_atlas()
    {
        Assert.True(Font.TryGetDefault(out var font), "the CJK font (fonts-wqy-microhei) is installed by the set-up");
        using var scene = new RenderTestScene();
        Gui.Label(new Rect(10, 10, 300, 40), "调试 log", new GuiStyle { FontSize = 20 });
        Gui.Label(new Rect(10, 60, 300, 40), "plain", new GuiStyle { FontSize = 20 });
        scene.Render();

        // A single Chinese character sends the whole string to the atlas, Latin letters included,
        // so only the other label is recorded as text.
        Assert.Equal("plain", Assert.Single(scene.Backend.Labels).Text);
        var draw = Assert.Single(scene.Backend.Passes.SelectMany(p => p.Draws), d => ReferenceEquals(d.Texture, font.Texture));
        Assert.Equal(5 * 6, draw.Indices.Length); // two Chinese glyphs and the three letters of "log"; the space has no area
    }

    // The on-screen log draws its Chinese lines again every frame; an unchanged frame of them makes no garbage.
    [Fact]
    public void Drawing_the_same_Chinese_labels_again_allocates_nothing()
    {
        Assert.True(Font.TryGetDefault(out _), "the CJK font (fonts-wqy-microhei) is installed by the set-up");
        using var scene = new RenderTestScene();
        var style = new GuiStyle { FontSize = 20 };
        void Frame()
        {
            Gui.Label(new Rect(0, 0, 640, 20), "点击地面上的格子，走到那里", style);
            Gui.Label(new Rect(0, 20, 640, 20), "已连接服务器 127.0.0.1:7701", style);
            scene.Render();
        }
        // Two frames run before measuring so that glyph rasterising and buffer growth are not
        // counted.
        Frame();
        Frame();

        Assert.Equal(0, TestSupport.SteadyAllocation.Measure(() => { for (int i = 0; i < 10; i++) Frame(); }));
    }
}
