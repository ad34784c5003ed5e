using System.Numerics;
using System.Text;
using Engine;
using RichUI;

namespace Shell.Tests.Presentation.UI;

/// <summary>
/// Moving icons to new lines goes on from each line break put in rather than laying the text out again: it must give
/// what laying the whole text out again after every break gives, for any text, icons and settings.
/// </summary>
public sealed class IconLineWrapTests : TextTestBed
{
    private static readonly string[] Pieces =
    [
        "地牢深处", "的勇者", "举起", "长剑", "，", "。", "「", "」", "（宝箱）", "Deep ", "in the ", "hero ", "lifts", " ", "  ", "\t",
        "\n", "\r\n", "<b>", "</b>", "<i>", "</i>", "<color=#ff4040>", "</color>", "<size=30>", "</size>", "<quad size=12 width=2/>",
        "<material=x>", "</material>", "<", ">", "a<b", "<size=20", "<material=y", "<b", "<quad size=9", "😀", "\ud83d", "\ude00", "\u00A0", "!", "...", "%",
    ];

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        for (int seed = 0; seed < 24; seed++) data.Add(seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Generated_paragraphs_wrap_as_a_full_relayout_after_every_break_does(int seed)
    {
        var random = new Random(seed);
        var fonts = new[] { BoxFont, Font.GetDefault() };
        int moved = 0;
        for (int round = 0; round < 40; round++)
        {
            var (text, icons) = Paragraph(random);
            var settings = new TextGenerationSettings
            {
                Font = fonts[random.Next(fonts.Length)],
                FontSize = random.Next(8, 30),
                LineSpacing = random.Next(4) switch { 0 => 1f, 1 => 1.5f, 2 => 0.7f, _ => -0.5f },
                ScaleFactor = random.Next(3) switch { 0 => 1f, 1 => 2f, _ => 0.75f },
                FontStyle = (FontStyle)random.Next(4),
                TextAnchor = (TextAnchor)random.Next(9),
                HorizontalOverflow = random.Next(5) == 0 ? HorizontalWrapMode.Overflow : HorizontalWrapMode.Wrap,
                VerticalOverflow = random.Next(2) == 0 ? VerticalWrapMode.Truncate : VerticalWrapMode.Overflow,
                GenerationExtents = new Vector2(random.Next(20, 400), random.Next(20, 600)),
                Pivot = new Vector2(random.Next(3) * 0.5f, random.Next(3) * 0.5f),
            };
            float xMax = settings.GenerationExtents.X * (1 - settings.Pivot.X) * (random.Next(3) == 0 ? 0.8f : 1f);
            if (AssertSameAsRelayout(text, icons, settings, xMax, 1f / (1 + random.Next(2))) >= 2) moved++;
        }
        // Most rounds move two icons or more, so going on from a break put in is what is compared.
        Assert.True(moved >= 10, $"only {moved} rounds moved two icons or more");
    }

    public static TheoryData<string, string, int[]> Cases => new()
    {
        // text, icon spaces as (start, length) pairs, rectangle width
        { "icon at a line end", "abcdefgh      ", [8, 6, 100] },
        { "several icons per line", "ab   cd   ef   gh   ij   kl   mn", [2, 3, 7, 3, 12, 3, 17, 3, 22, 3, 27, 3, 60] },
        { "an icon wider than the line", "ab" + new string(' ', 40) + "cd", [2, 40, 50] },
        { "an icon without spaces", "abcdefghijkl", [6, 0, 40] },
        { "an icon first", "      abc", [0, 6, 30] },
        { "empty text", "", [30] },
        { "icons after a tag", "<b>abcdef   </b>ghi   <color=#fff>jk</color>   ", [9, 3, 19, 3, 44, 3, 60] },
        { "icons in ideographs", "地牢深处的勇者   举起长剑   ，宝箱在火光中   闪烁。", [7, 3, 14, 3, 22, 3, 90] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Focused_cases_wrap_as_a_full_relayout_after_every_break_does(string name, string text, int[] iconsAndWidth)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var icons = new List<(int, int)>();
        for (int i = 0; i + 1 < iconsAndWidth.Length; i += 2) icons.Add((iconsAndWidth[i], iconsAndWidth[i + 1]));
        foreach (var anchor in new[] { TextAnchor.UpperLeft, TextAnchor.MiddleCenter, TextAnchor.LowerRight })
        foreach (var truncate in new[] { false, true })
        {
            var settings = new TextGenerationSettings
            {
                Font = BoxFont,
                FontSize = 10,
                TextAnchor = anchor,
                HorizontalOverflow = HorizontalWrapMode.Wrap,
                VerticalOverflow = truncate ? VerticalWrapMode.Truncate : VerticalWrapMode.Overflow,
                GenerationExtents = new Vector2(iconsAndWidth[^1], truncate ? 25 : 500),
                Pivot = Vector2.Zero,
            };
            AssertSameAsRelayout(text, icons, settings, iconsAndWidth[^1], 1f);
        }
    }

    [Fact]
    public void A_paragraph_with_icons_at_line_ends_moves_them_to_new_lines()
    {
        // Without this the differential cases could all be texts where no icon moves.
        var settings = new TextGenerationSettings { Font = BoxFont, FontSize = 10, Pivot = Vector2.Zero };
        float width = new TextGenerator().GetPreferredWidth("abcdefgh  ", settings);
        settings.GenerationExtents = new Vector2(width, 500);
        var text = "abcdefgh      ijk abcdefgh      ijk";
        var icons = Icons([(8, 6), (26, 6)]);
        string laidOut = IconLineWrap.Apply(new TextGenerator(), text, settings, icons, width, 1f);
        Assert.Equal("abcdefgh\r\n      ijk abcdefgh\r\n      ijk", laidOut);
        Assert.Equal([40, 120], icons.Select(i => i.vertice));
    }

    /// <summary>Compares the two ways; gives how many icons moved.</summary>
    private static int AssertSameAsRelayout(string text, List<(int Start, int Length)> spans, TextGenerationSettings settings, float xMax, float unitsPerPixel)
    {
        var expectedIcons = Icons(spans);
        var actualIcons = Icons(spans);
        var reference = new TextGenerator();
        var generator = new TextGenerator();
        string expected = RelayoutAfterEveryBreak(reference, text, settings, expectedIcons, xMax, unitsPerPixel);
        string actual = IconLineWrap.Apply(generator, text, settings, actualIcons, xMax, unitsPerPixel);
        Assert.Equal(expected, actual);
        Assert.Equal(expectedIcons.Select(i => i.vertice), actualIcons.Select(i => i.vertice));
        Assert.Equal(reference.Verts, generator.Verts);
        Assert.Equal(reference.Characters, generator.Characters);
        Assert.Equal(reference.Lines, generator.Lines);
        Assert.Equal(reference.CharacterCountVisible, generator.CharacterCountVisible);
        // Again on the same generator, which still holds the text when no icon moved: the same results.
        var againIcons = Icons(spans);
        Assert.Equal(expected, IconLineWrap.Apply(generator, text, settings, againIcons, xMax, unitsPerPixel));
        Assert.Equal(expectedIcons.Select(i => i.vertice), againIcons.Select(i => i.vertice));
        Assert.Equal(reference.Verts, generator.Verts);
        Assert.Equal(reference.Lines, generator.Lines);
        return (actual.Length - text.Length) / 2;
    }

    /// <summary>The way icons were moved before: the whole text generated again after every line break put in.</summary>
    private static string RelayoutAfterEveryBreak(TextGenerator generator, string text, TextGenerationSettings settings,
        List<RichText.IconInfo> icons, float xMax, float unitsPerPixel)
    {
        generator.Populate(text, settings);
        int limit = generator.VertexCount - 4;
        for (int k = 0; k < icons.Count; k++)
        {
            int j = Math.Min(icons[k].vertice + icons[k].vlength, limit) - 2;
            if (j < 0 || generator.Verts[j].Position.X * unitsPerPixel <= xMax) continue;
            int at = icons[k].vertice / 4;
            text = text.Insert(at, "\r\n");
            for (int m = k; m < icons.Count; m++) icons[m].vertice += 8;
            generator.Populate(text, settings);
            limit = generator.VertexCount - 4;
        }
        return text;
    }

    private static List<RichText.IconInfo> Icons(List<(int Start, int Length)> spans) =>
        spans.Select(s => new RichText.IconInfo { vertice = s.Start * 4, vlength = s.Length * 4 }).ToList();

    /// <summary>A text of random pieces with runs of spaces standing for icons, as a rich text makes them.</summary>
    private static (string Text, List<(int, int)> Icons) Paragraph(Random random)
    {
        var sb = new StringBuilder();
        var icons = new List<(int, int)>();
        // Half the texts have no tags, so breaks put in near a '<' (taken as a new text) are not all there is.
        var pieces = random.Next(2) == 0 ? Pieces : Pieces.Where(p => !p.Contains('<')).ToArray();
        int count = random.Next(0, 160);
        for (int p = 0; p < count; p++)
        {
            if (random.Next(6) == 0)
            {
                int n = random.Next(5) == 0 ? random.Next(0, 60) : random.Next(1, 6);
                icons.Add((sb.Length, n));
                sb.Append(' ', n);
            }
            else
            {
                sb.Append(pieces[random.Next(pieces.Length)]);
            }
        }
        return (sb.ToString(), icons);
    }
}
