/*
 * Checks how TextGenerator turns a string and its settings into lines and quads, on a font of
 * plain boxes so that coordinates can be worked out by hand. Tests vary the record returned by
 * Settings, call Populate, and read Verts, Lines and the counts, mostly through Quad. Quads are
 * indexed by position in the source string, markup included, with one empty quad after the last
 * character. Size queries and the reuse of an earlier result are covered too.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Text;

/// <summary>
/// Layout on the box face at size 10: Latin advances 5 (boxes 4 x 7), ideographs 10 (boxes 9 x 7), lines 10 tall
/// with the baseline 8 below the line's top. The rectangle's pivot is its top-left corner, so y runs negative.
/// </summary>
public sealed class TextGeneratorTests
{
    private readonly Font _font = Font.CreateBoxFont();

    private TextGenerationSettings Settings(float width = 100, float height = 100) => new()
    {
        Font = _font,
        FontSize = 10,
        GenerationExtents = new Vector2(width, height),
        Pivot = new Vector2(0, 1),
        TextAnchor = TextAnchor.UpperLeft,
    };

    /// <summary>The quad of character <paramref name="index"/> as (left, bottom, right, top), checking its corner order.</summary>
    private static (float X0, float Y0, float X1, float Y1) Quad(TextGenerator g, int index)
    {
        // Character i owns vertices 4i to 4i + 3, whether it is drawn or not.
        var v = Enumerable.Range(index * 4, 4).Select(i => g.Verts[i].Position).ToArray();
        float x0 = v.Min(p => p.X), x1 = v.Max(p => p.X), y0 = v.Min(p => p.Y), y1 = v.Max(p => p.Y);
        // Top-left, top-right, bottom-right, bottom-left.
        Assert.Equal(new Vector2(x0, y1), new Vector2(v[0].X, v[0].Y));
        Assert.Equal(new Vector2(x1, y1), new Vector2(v[1].X, v[1].Y));
        Assert.Equal(new Vector2(x1, y0), new Vector2(v[2].X, v[2].Y));
        Assert.Equal(new Vector2(x0, y0), new Vector2(v[3].X, v[3].Y));
        return (x0, y0, x1, y1);
    }

    [Theory]
    [InlineData(0, 0, -8, 4, -1)]     // a
    [InlineData(1, 5, -8, 5, -8)]     // < of <b>: zero size at the pen
    [InlineData(3, 5, -8, 5, -8)]     // > of <b>
    [InlineData(4, 5, -8, 10, -1)]    // b, emboldened one pixel wider
    [InlineData(8, 11, -8, 11, -8)]   // > of </b>
    [InlineData(9, 11, -8, 11, -8)]   // the line break
    [InlineData(10, 0, -18, 4, -11)]  // c on the second line
    [InlineData(11, 5, -18, 5, -18)]  // trailing empty quad after c
    public void MarkupAndBreaksGetQuadsInCharacterOrder(int index, float x0, float y0, float x1, float y1)
    {
        // The bold box is 5 wide instead of 4 and its advance is 6, so the pen stands at 5 + 6 =
        // 11 for the closing tag and the line break. The second line's baseline is at -(10 + 8) =
        // -18.
        var g = new TextGenerator();
        Assert.True(g.Populate("a<b>b</b>\nc", Settings()));
        Assert.Equal(4 * 12, g.VertexCount);
        Assert.Equal((x0, y0, x1, y1), Quad(g, index));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("a b\n\nc")]
    [InlineData("<b><i>x</i></b>")]
    [InlineData("<color=#ff0000>r</color><size=20>s</size><material=2>m</material>")]
    [InlineData("<b>unclosed")]
    [InlineData("stray </i> close")]
    [InlineData("中文，字")]
    [InlineData("\U0001F600 pair")]
    [InlineData("x<quad name=a size=20 width=1.5/>y")]
    [InlineData("ends with <")]
    [InlineData("<")]
    [InlineData("a\r\nb\tc")]
    [InlineData("<size=1e30>huge</size><size=0.0001>tiny</size><quad size=1e30 width=1e30/>")]
    public void FourVerticesPerCharacterPlusTrailingQuad(string text)
    {
        var g = new TextGenerator();
        // Vertical overflow keeps the huge sizes from having their lines dropped, which would
        // lower the count.
        g.Populate(text, Settings(1000, 1000) with { VerticalOverflow = VerticalWrapMode.Overflow });
        // Length counts UTF-16 units, so the emoji in the data needs two quads.
        Assert.Equal(4 * (text.Length + 1), g.VertexCount);
        Assert.Equal(text.Length + 1, g.CharacterCount);
    }

    [Fact]
    public void QuadReservesSizeTimesWidthBySizeAtItsFirstCharacter()
    {
        const string tag = "<quad name=a size=20 width=1.5/>";
        var g = new TextGenerator();
        g.Populate("x" + tag + "y", Settings());
        // The quad raises the line: its baseline is 20 below the top.
        Assert.Equal((0f, -20f, 4f, -13f), Quad(g, 0));
        // The size is 20 and the width factor 1.5, so the box is 30 wide and runs from x = 5 to
        // 35. The tag's first character carries it; the rest are empty quads at the pen behind it.
        Assert.Equal((5f, -20f, 35f, 0f), Quad(g, 1));
        for (int i = 2; i <= tag.Length; i++) Assert.Equal((35f, -20f, 35f, -20f), Quad(g, i));
        Assert.Equal((35f, -20f, 39f, -13f), Quad(g, tag.Length + 1));
    }

    [Fact]
    public void QuadWithoutSizeTakesTheTextSize()
    {
        var g = new TextGenerator();
        g.Populate("<quad name=x/>", Settings());
        var q = Quad(g, 0);
        // With neither size nor width given, the box is a square of the font size.
        Assert.Equal(10f, q.X1 - q.X0);
        Assert.Equal(10f, q.Y1 - q.Y0);
    }

    /// <summary>
    /// The second value is the index of the '&lt;' that must be drawn. An opener without a closer,
    /// a closer without an opener, a value that can't be read and an unknown tag name each leave
    /// the markup visible.
    /// </summary>
    [Theory]
    [InlineData("<b>x", 0)]
    [InlineData("x</b>", 1)]
    [InlineData("<size=abc>x</size>", 0)]
    [InlineData("<color=notacolour>x</color>", 0)]
    [InlineData("<u>x</u>", 0)]
    public void UnmatchedOrUnknownTagsStayText(string text, int bracket)
    {
        var g = new TextGenerator();
        g.Populate(text, Settings());
        var q = Quad(g, bracket);
        Assert.True(q.X1 > q.X0 && q.Y1 > q.Y0, "the '<' is drawn as a glyph");
    }

    [Fact]
    public void ColorAndSizeTagsStyleTheirCharacters()
    {
        var settings = Settings() with { Color = new Color(0, 0, 1, 1) };
        var g = new TextGenerator();
        g.Populate("<color=#ff000080>r</color>g<size=20>S</size>", settings);
        // The opening colour tag is 17 characters long, which puts r at 17. Its closer fills 18 to
        // 25, so g is at 26, and after the 9 characters of the size tag S is at 36. The tag's
        // alpha 80 is hexadecimal, hence 128.
        Assert.Equal(new Color32(255, 0, 0, 128), g.Verts[17 * 4].Color);
        Assert.Equal(new Color32(0, 0, 255, 255), g.Verts[26 * 4].Color);
        var big = Quad(g, 36);
        // At size 20 the box is 0.7 x 20 = 14 high and 20 / 2 - 1 = 9 wide.
        Assert.Equal(14f, big.Y1 - big.Y0);
        Assert.Equal(9f, big.X1 - big.X0);
    }

    [Fact]
    public void RichTextOffShowsTagsAsText()
    {
        var g = new TextGenerator();
        g.Populate("<b>x</b>", Settings() with { RichText = false });
        for (int i = 0; i < 8; i++)
        {
            var q = Quad(g, i);
            Assert.True(q.X1 > q.X0);
        }
    }

    [Fact]
    public void ItalicShearsTheTopRight()
    {
        var g = new TextGenerator();
        g.Populate("<i>a</i>", Settings());
        var v = g.Verts;
        // Compares the top-left corner of the letter with its bottom-left one: the top moves right
        // by 0.2 of the 7-pixel height, 1.4 pixels.
        Assert.Equal(v[3 * 4 + 3].Position.X + 7 * 0.2f, v[3 * 4].Position.X, 3);
    }

    /// <summary>
    /// A width of 30 holds six Latin letters or three ideographs. A word too long for a line breaks
    /// where it is full. A comma may not begin a line, so the ideograph before it moves down too.
    /// Four opening brackets offer no allowed break, so the line is cut at 3 anyway. A tag goes
    /// down with its word, and width 0 turns wrapping off.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 30, new[] { 0, 4, 8 })]
    [InlineData("aaaaaaaaaa", 30, new[] { 0, 6 })]
    [InlineData("中文中文中文", 30, new[] { 0, 3 })]
    [InlineData("中文中，文", 30, new[] { 0, 2 })]
    // An opening bracket or quote never ends a line: it moves to the next one with what it opens.
    [InlineData("中文「中文", 30, new[] { 0, 2 })]
    [InlineData("中文（中文", 30, new[] { 0, 2 })]
    [InlineData("中文“中文", 30, new[] { 0, 2 })]
    [InlineData("中文「<color=red>中</color>文", 30, new[] { 0, 2 })]
    [InlineData("「「「「中", 30, new[] { 0, 3 })]
    [InlineData("ab\ncd", 30, new[] { 0, 3 })]
    [InlineData("aaa <b>bbb</b>", 30, new[] { 0, 4 })]
    [InlineData("aaa bbb ccc", 0, new[] { 0 })]
    public void WrapsAtWordsAndIdeographs(string text, float width, int[] lineStarts)
    {
        var g = new TextGenerator();
        g.Populate(text, Settings(width, 1000));
        Assert.Equal(lineStarts, g.Lines.Select(l => l.StartCharIdx).ToArray());
    }

    [Fact]
    public void OverflowDoesNotWrap()
    {
        var g = new TextGenerator();
        g.Populate("aaa bbb ccc", Settings(30, 1000) with { HorizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Equal(1, g.LineCount);
    }

    [Fact]
    public void TruncationDropsLinesThatDoNotFit()
    {
        var g = new TextGenerator();
        g.Populate("aaa bbb ccc", Settings(30, 25));
        // Two lines reach 20 of the 25 available; a third would need 30. The visible characters
        // are "aaa bbb " with its trailing space, 8 in all, and the vertices are those 8 quads
        // plus the empty one.
        Assert.Equal(2, g.LineCount);
        Assert.Equal(8, g.CharacterCountVisible);
        Assert.Equal(4 * 9, g.VertexCount);
        g.Populate("aaa bbb ccc", Settings(30, 25) with { VerticalOverflow = VerticalWrapMode.Overflow });
        Assert.Equal(3, g.LineCount);
        Assert.Equal(4 * 12, g.VertexCount);
    }

    /// <summary>
    /// The central pivot makes the rectangle run from -50 to 50 both ways, and the text block is 10
    /// x 10. Centred, its top is at 5 and its baseline 8 lower, at -3. At the lower right its top
    /// is at -40, so the baseline is at -48.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50, 42)]
    [InlineData(TextAnchor.MiddleCenter, -5, -3)]
    [InlineData(TextAnchor.LowerRight, 40, -48)]
    public void AlignmentPlacesTheBlock(TextAnchor anchor, float left, float bottom)
    {
        var g = new TextGenerator();
        g.Populate("ab", Settings() with { TextAnchor = anchor, Pivot = new Vector2(0.5f, 0.5f) });
        var q = Quad(g, 0);
        Assert.Equal(left, q.X0);
        Assert.Equal(bottom, q.Y0);
    }

    /// <summary>
    /// Spacing stretches only the step between lines: at 2 the height is 20 + 10 = 30, not 40. The
    /// preferred width is that of the longest line before wrapping, while the height wraps at the
    /// given width. The wide space advances 10 like an ideograph, and the tab 20.
    /// </summary>
    [Theory]
    [InlineData("ab\nabcd", 1f, 100, 20, 20)]
    [InlineData("ab\nabcd", 2f, 100, 20, 30)]
    [InlineData("aaa bbb ccc", 1f, 30, 55, 30)]
    [InlineData(" ", 1f, 100, 5, 10)]
    [InlineData("中文", 1f, 100, 20, 10)]
    [InlineData("a\u3000b", 1f, 100, 20, 10)]
    [InlineData("a\tb", 1f, 100, 30, 10)]
    public void PreferredSizes(string text, float spacing, float width, float preferredWidth, float preferredHeight)
    {
        var g = new TextGenerator();
        var settings = Settings(width, 0) with { LineSpacing = spacing };
        Assert.Equal(preferredWidth, g.GetPreferredWidth(text, settings));
        Assert.Equal(preferredHeight, g.GetPreferredHeight(text, settings));
        // Measuring must leave the vertex list empty, as nothing was populated.
        Assert.Equal(0, g.VertexCount);
    }

    [Fact]
    public void ScaleFactorGeneratesInPixels()
    {
        var g = new TextGenerator();
        g.Populate("a", Settings(50, 50) with { ScaleFactor = 2 });
        var q = Quad(g, 0);
        // The generator works in pixels and does not divide by the scale: size 10 becomes 20, with
        // the baseline at -16 and a 9 x 14 box.
        Assert.Equal((0f, -16f, 9f, -2f), q);
    }

    [Fact]
    public void SameTextAndSettingsAreNotGeneratedAgain()
    {
        var g = new TextGenerator();
        g.Populate("ab", Settings());
        // Blanking a vertex leaves a mark: it survives if the second call reuses the result and is
        // overwritten if the text is generated again.
        g.Verts[0] = default;
        g.Populate("ab", Settings());
        Assert.Equal(default, g.Verts[0]);
        g.Invalidate();
        g.Populate("ab", Settings());
        Assert.NotEqual(default, g.Verts[0]);
        // Effects append copies of the glyphs to the list; the next generation starts from the text again.
        g.Verts.Add(g.Verts[0]);
        g.Populate("ab", Settings());
        // The added vertex made the list 13 long. Unlike the edit in place above, this is noticed
        // without Invalidate, and the list returns to 4 x (2 + 1) = 12.
        Assert.Equal(12, g.VertexCount);
    }

    [Fact]
    public void NoFontGeneratesNothing()
    {
        var g = new TextGenerator();
        Assert.False(g.Populate("ab", Settings() with { Font = null }));
        Assert.Equal(0, g.VertexCount);
    }

    [Fact]
    public void GlyphUvsPointAtTheirAtlasBoxes()
    {
        var g = new TextGenerator();
        g.Populate("a", Settings());
        Assert.True(_font.GetCharacterInfo('a', out var info, 10));
        // Vertex 0 is the top-left corner and vertex 2 the bottom-right, so each takes one
        // coordinate from either UV corner.
        Assert.Equal(info.UvBottomLeft.X, g.Verts[0].Uv0.X);
        Assert.Equal(info.UvTopRight.Y, g.Verts[0].Uv0.Y);
        Assert.Equal(info.UvTopRight.X, g.Verts[2].Uv0.X);
        Assert.Equal(info.UvBottomLeft.Y, g.Verts[2].Uv0.Y);
        // The extra 1 steps inside the glyph's box from its corner, where a solid box has full
        // coverage.
        var texel = _font.Texture.GetPixel((int)(info.UvBottomLeft.X * _font.Texture.Width) + 1, (int)(info.UvBottomLeft.Y * _font.Texture.Height) + 1);
        Assert.Equal(1f, texel.A);
    }
}
