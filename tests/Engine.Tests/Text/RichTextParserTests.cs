using System.Text;
using Engine;

namespace Engine.Tests.Text;

/// <summary>Styles the rich text reader gives, on nesting deep enough that a reader costing depth per tag would not finish.</summary>
public sealed class RichTextParserTests
{
    private static readonly StyledChar Base = new() { Kind = CharKind.Glyph, PixelSize = 10, Color = new Color32(1, 2, 3, 255) };

    private static List<StyledChar> Parse(string text)
    {
        var output = new List<StyledChar>();
        RichTextParser.Parse(text, richText: true, Base, 1, output);
        Assert.Equal(text.Length, output.Count);
        return output;
    }

    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    [Fact]
    public void Deeply_nested_tags_style_the_inner_text_by_the_innermost()
    {
        const int depth = 100_000;
        string text = Repeat("<color=#ff0000><size=20><b>", depth) + "<color=#00ff00>x</color>y"
            + Repeat("</b></size></color>", depth) + "z";
        var styled = Parse(text);
        var x = styled[text.IndexOf('x')];
        Assert.Equal((CharKind.Glyph, new Color32(0, 255, 0, 255), 20, true), (x.Kind, x.Color, x.PixelSize, x.Bold));
        var y = styled[text.IndexOf('y')];
        Assert.Equal((new Color32(255, 0, 0, 255), 20, true), (y.Color, y.PixelSize, y.Bold));
        var z = styled[^1];
        Assert.Equal((Base.Color, 10, false), (z.Color, z.PixelSize, z.Bold));
        Assert.All(styled.Take(text.IndexOf('x')), c => Assert.Equal(CharKind.Hidden, c.Kind));
    }

    [Fact]
    public void Closing_tags_past_many_open_tags_of_other_kinds_close_only_their_own()
    {
        const int depth = 100_000;
        // One bold under a pile of unclosed italics: the first "</b>" closes it, the rest stay text.
        string text = "<b>" + Repeat("<i>", depth) + "x" + Repeat("</b>", depth);
        var styled = Parse(text);
        int x = text.IndexOf('x');
        Assert.Equal(CharKind.Glyph, styled[x].Kind);
        Assert.False(styled[x].Italic);
        Assert.True(styled[x].Bold);
        Assert.All(styled.Skip(x + 1).Take(4), c => Assert.Equal(CharKind.Hidden, c.Kind));
        Assert.All(styled.Skip(x + 5), c => Assert.Equal((CharKind.Glyph, false), (c.Kind, c.Bold)));
        // The unmatched italics are bold text; the unmatched closers plain text.
        Assert.Equal(4 * (depth - 1), styled.Count(c => c.Kind == CharKind.Glyph && !c.Bold));
    }

    [Theory]
    // Each letter's colour (r, g, 0 for the base) and boldness.
    [InlineData("<color=#ff0000>a<color=#00ff00>b</color>c</color>d", "r- g- r- 0-")]
    [InlineData("<b>a<color=#ff0000>b<b>c</b>d</color>e</b>f", "0B rB rB rB 0B 0-")]
    [InlineData("<color=#ff0000>a<b>b</color>c</b>d", "r- rB 0B 0-")]
    // The outer "<b>" has no partner: it stays text.
    [InlineData("<b><b>a</b>b", "0- 0- 0- 0B 0-")]
    public void Tags_close_the_latest_open_tag_of_their_kind(string text, string expected)
    {
        var styled = Parse(text);
        var letters = Enumerable.Range(0, text.Length).Where(i => styled[i].Kind == CharKind.Glyph).Select(i => styled[i]);
        string Name(Color32 c) => c.R == 255 ? "r" : c.G == 255 ? "g" : "0";
        Assert.Equal(expected, string.Join(" ", letters.Select(c => Name(c.Color) + (c.Bold ? "B" : "-"))));
    }
}
