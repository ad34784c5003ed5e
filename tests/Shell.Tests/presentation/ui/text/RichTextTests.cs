/*
 * Checks rich text markup from the tags in a string to the icons, bars, events and mesh that come
 * out of it. RichTextTests sets a source on a component, builds it and compares the results with
 * positions worked out by hand from the box font's fixed metrics; clicks go through the canvas and
 * are gathered in a list. TextInterpreterTests works below the component, on the tag readers
 * alone, and uses regular expressions as the reference for what they must find.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using RichUI;

namespace Shell.Tests.Presentation.UI;

// Font size 20 in the box font: advance and space width 10, glyph boxes 9 x 14, ascent 16; a 100 x 100 rectangle
// centred, so the first baseline is y 34 and lines start at x -50.
public sealed class RichTextTests : TextTestBed
{
    /// <summary>
    /// Filled by the listener that Make adds; xUnit makes a new instance for each test case, so it
    /// starts empty.
    /// </summary>
    private readonly List<(string Name, string Args)> _clicks = new();

    /// <summary>
    /// Gives a text already built once, since the tests read icons and mesh straight away. After a
    /// later change of text or colour the caller has to call Build again.
    /// </summary>
    private RichText Make(string source, Vector2 size)
    {
        var t = MakeText<RichText>(size, fontSize: 20);
        t.AddListener((name, args) => _clicks.Add((name, args)));
        t.text = source;
        Build(t);
        return t;
    }

    /// <summary>
    /// An underline's bar is kept among the icons but has no name, so it is written as "bar". The
    /// position is the centre of the picture.
    /// </summary>
    private static string Describe(RichText.IconInfo i) =>
        $"{i.name ?? "bar"} {i.size.X}x{i.size.Y} ({i.position.X},{i.position.Y})";

    /// <summary>
    /// Each row is source, rectangle width, text without tags, and the icons expected. For the
    /// heart, 32 wide gives ceil(32 / 10) = 4 spaces, and its centre is at -50 + 10 + 16 = -24,
    /// after the "a".
    /// </summary>
    public static TheoryData<string, float, string, string> Icons => new()
    {
        // 32 x 32 sprites; w 2 takes ceil(64 / 10) = 7 spaces and is drawn 64 x 32, its centre half its width and a
        // quarter of the font size from its first space's top-left corner.
        { "<icon name=smile w=2/>", 100, "       ", "smile 64x32 (-18,39)" },
        { "a<icon name=heart h=0.5 event=open args=7/>b", 100, "a    b", "heart 32x16 (-24,39)" },
        // An unknown sprite takes half the font size and shows no picture; bad numbers keep 1.
        { "<icon name=nope w=x/>", 100, " ", "nope 10x10 (-45,39)" },
        // An icon that would cross the right edge moves to the next line (top 30, its first space's top at 14).
        { "aaaaaaa<icon name=smile/>", 100, "aaaaaaa    ", "smile 32x32 (-34,19)" },
        // Two icons; one past the generated text (a second line that is cut off) is dropped.
        { "<icon name=coin/>\nxx<icon name=star/>", 100, "    \nxx    ", "coin 32x32 (-34,39) | star 32x32 (-14,19)" },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void Icons_take_spaces_as_wide_as_their_picture(string source, float width, string shown, string icons)
    {
        var t = Make(source, new Vector2(width, 100));
        // The line break that moves an icon down does not show up here: the "aaaaaaa" case still
        // reads as one line.
        Assert.Equal(shown, t.text);
        Assert.Equal(icons, string.Join(" | ", t.Icons.Select(Describe)));
        var images = t.Images.Take(t.Icons.Count).ToArray();
        // An icon without a sprite keeps its place in the list, so images and icons pair up by
        // index; its image is just switched off.
        Assert.Equal(t.Icons.Select(i => i.name != "nope"), images.Select(i => i.Enabled));
        Assert.Equal(t.Icons.Select(i => i.position), images.Select(i => i.RectTransform!.AnchoredPosition));
    }

    /// <summary>
    /// The icon here is moved to the second line, which shifts the places of what follows. If a
    /// rebuild started from the shifted places, they would drift further each time.
    /// </summary>
    [Fact]
    public void Rebuilding_starts_from_the_icons_of_the_text_as_set()
    {
        var t = Make("aaaaaaa<icon name=smile/> <material=underline>x</material>", new Vector2(100, 100));
        string first = string.Join(" | ", t.Icons.Select(Describe));
        for (int i = 0; i < 3; i++)
        {
            t.SetVerticesDirty();
            Build(t);
        }
        Assert.Equal(first, string.Join(" | ", t.Icons.Select(Describe)));
        // One icon and one underline bar. Bars left over from earlier builds would raise this to 5
        // after the three rebuilds.
        Assert.Equal(2, t.Icons.Count);
    }

    [Fact]
    public void A_shadow_draws_the_glyphs_again_under_them_moved_and_at_its_alpha()
    {
        // Tags take no width, so the same letters without tags give the positions to compare with.
        var plain = Make("ab", new Vector2(100, 100)).MeshVertices.ToArray();
        var t = Make("<material=shadow c=#00000080 x=2 y=-3>ab</material>", new Vector2(100, 100));
        // Tag characters keep their quads in the mesh, so a glyph's first vertex is 4 times its
        // index in the source. Here the opening tag is 38 long and "a" starts at vertex 152.
        int a = "<material=shadow c=#00000080 x=2 y=-3>".Length;
        var v = t.MeshVertices;
        // Glyph quads of the laid-out text, then one unchanged copy of the two shadowed glyphs on top.
        int glyphs = 4 * "<material=shadow c=#00000080 x=2 y=-3>ab</material>".Length;
        // The source is 51 characters, so 204 vertices, and the copies of the two glyphs bring it
        // to 212.
        Assert.Equal(glyphs + 8, v.Count);
        for (int k = 0; k < 8; k++)
        {
            // The quads in the glyphs' own place become the shadow. The copies come later in the
            // mesh and so are drawn over it.
            var shadow = v[4 * a + k];
            Assert.Equal(plain[k].Position + new Vector3(2, -3, 0), shadow.Position);
            Assert.Equal(new Color32(0, 0, 0, 128), shadow.Color);
            Assert.Equal(plain[k].Position, v[glyphs + k].Position);
            Assert.Equal(plain[k].Color, v[glyphs + k].Color);
        }
    }

    [Fact]
    public void An_outline_adds_four_diagonal_copies_then_the_glyphs_on_top()
    {
        var t = Make("<material=outline c=#ff0000 x=1 y=2>a</material>", new Vector2(100, 100));
        int glyphs = 4 * "<material=outline c=#ff0000 x=1 y=2>a</material>".Length;
        int a = "<material=outline c=#ff0000 x=1 y=2>".Length;
        var v = t.MeshVertices;
        Assert.Equal(glyphs + 20, v.Count);
        // The order is part of what is checked: x and y both negative first, then y changes sign
        // before x does. The last entry, with no move, is the glyph itself in its own colour.
        var moves = new[] { new Vector3(-1, -2, 0), new Vector3(-1, 2, 0), new Vector3(1, -2, 0), new Vector3(1, 2, 0), Vector3.Zero };
        for (int pass = 0; pass < 5; pass++)
        {
            // Unlike a shadow, an outline leaves the generated quad as it was and appends five, so
            // the copies start at the end of the generated vertices. One vertex of each quad is
            // compared.
            var copy = v[glyphs + 4 * pass];
            Assert.Equal(v[4 * a].Position + moves[pass], copy.Position);
            Assert.Equal(pass < 4 ? new Color32(255, 0, 0, 255) : v[4 * a].Color, copy.Color);
        }
    }

    [Fact]
    public void Nested_effects_apply_in_the_order_their_closing_tags_appear()
    {
        // The shadow closes first, so the gradient, applied after it, recolours the shadow's glyphs.
        const string source = "<material=gradient from=#ff0000 to=#ff0000><material=shadow>a</material></material>";
        var t = Make(source, new Vector2(100, 100));
        int a = "<material=gradient from=#ff0000 to=#ff0000><material=shadow>".Length;
        // This is the shadow's quad, which would still be black had the gradient been applied
        // first. A gradient from red to red gives the same colour wherever the vertex lies.
        Assert.Equal(new Color32(255, 0, 0, 255), t.MeshVertices[4 * a].Color);
        // The third vertex from the end is the second one of the glyph copy on top, and a shadow
        // without x and y lies 1 below it.
        Assert.Equal(t.MeshVertices[4 * a + 1].Position.Y, t.MeshVertices[^3].Position.Y - 1);
    }

    [Fact]
    public void A_gradient_runs_from_one_colour_to_the_other_and_a_flat_one_shows_the_first()
    {
        var t = Make("<material=gradient from=#000000 to=#ffffff x=1 y=0>ab</material>", new Vector2(100, 100));
        int a = "<material=gradient from=#000000 to=#ffffff x=1 y=0>".Length;
        var v = t.MeshVertices;
        // From a's left edge (x -50) to b's right edge (x -31): t = (x + 50) / 19.
        for (int k = 0; k < 8; k++)
        {
            float x = v[4 * a + k].Position.X;
            // The cast cuts the fraction off: at b's left edge, x -40, 255 * 10 / 19 is 134.2 and
            // gives 134.
            Assert.Equal((byte)(255 * ((x + 50) / 19f)), v[4 * a + k].Color.R);
        }
        // With x and y both 0 the gradient has no direction to run in. The tag is as long as the
        // one before, so the same start index fits.
        var flat = Make("<material=gradient from=#102030 to=#ffffff x=0 y=0>ab</material>", new Vector2(100, 100));
        Assert.All(flat.MeshVertices.Skip(4 * a).Take(8), x => Assert.Equal(new Color32(0x10, 0x20, 0x30, 255), x.Color));
    }

    [Fact]
    public void An_underline_that_wraps_gives_one_bar_per_line()
    {
        // 60 wide: "aaaa " on the first line (baseline 34), "bbbb" on the second (baseline 14).
        var t = Make("<material=underline c=#00ff00 h=2>aaaa bbbb</material>", new Vector2(60, 100));
        // The rectangle's left edge is -30. The first bar covers five advances, the space
        // included: 50 wide, centre -5. The second is three advances and a 9 wide glyph: 39,
        // centre -10.5. Each centre lies half the bar's height below its baseline, so 33 and 13.
        Assert.Equal("bar 50x2 (-5,33) | bar 39x2 (-10.5,13)", string.Join(" | ", t.Icons.Select(Describe)));
        Assert.All(t.Icons, i => Assert.True(i.still));
        Assert.All(t.Images.Take(2), i => Assert.True(i.Enabled && i.Color == new Color(0, 1, 0)));
        // White takes the text's own colour.
        t.Color = new Color(0.5f, 0.5f, 0.5f);
        // Without a c attribute an underline is white, which is the case that takes the text's
        // colour.
        t.text = "<material=underline>a</material>";
        Build(t);
        Assert.Equal(t.Color, Assert.Single(t.Icons).color);
    }

    [Fact]
    public void Of_two_events_on_top_of_each_other_the_one_made_last_gets_the_click()
    {
        // The icon's rectangle (x -50 to -18, y 23 to 55) reaches down into the underlined glyphs of the second
        // line (baseline 14, tops 28).
        var t = Make("<icon name=coin event=icon args=2/>\n<material=underline event=line args=1>aaaa</material>", new Vector2(100, 100));
        // Events are listed in the order they were made, and the later one wins where rectangles
        // overlap.
        Assert.Equal(["icon", "line"], t.Events.Select(e => e.name));
        var rt = t.RectTransform!;
        // The four clicks in turn: y 25 is in both rectangles, y 40 only in the icon, y 18 only in
        // the underline, and the last is outside both and must report nothing.
        Ui.Click(UiCanvas.Screen(rt, new Vector2(-45, 25)));
        Ui.Click(UiCanvas.Screen(rt, new Vector2(-45, 40)));
        Ui.Click(UiCanvas.Screen(rt, new Vector2(-45, 18)));
        Ui.Click(UiCanvas.Screen(rt, new Vector2(40, -40)));
        Assert.Equal([("line", "1"), ("icon", "2"), ("line", "1")], _clicks);
    }

    /// <summary>
    /// The coin sprite is added under the name "smile", which the archive also has, so the picture
    /// tells which of the two was asked first. After ClearSprite the same name must lead to the
    /// archive's sprite again.
    /// </summary>
    [Fact]
    public void Sprites_of_the_component_come_before_the_archive()
    {
        var t = MakeText<RichText>(new Vector2(100, 100), fontSize: 20);
        var coin = EmojiTextLookup("coin");
        t.AddSprite("smile", coin);
        t.text = "<icon name=smile/>";
        Build(t);
        Assert.Same(coin, t.Images[0].Sprite);
        t.ClearSprite();
        Assert.Empty(t.Images);
        Assert.Equal("smile", t.GetSpriteByName("smile")!.Name);
    }

    private static Sprite EmojiTextLookup(string name) => Shell.Presentation.UI.EmojiText.GetSpriteByName(name)!;

    /// <summary>
    /// The sources are functions, so the long strings are made when a case runs and the short label
    /// identifies it.
    /// </summary>
    public static TheoryData<string, Func<string>> Hostile => new()
    {
        { "1 MB of icon tags", () => EmojiTextTests.Repeat("<icon name=smile w=99999/>", 1 << 20) },
        { "deeply nested effects", () => EmojiTextTests.Repeat("<material=shadow>", 1 << 19) + "x" + EmojiTextTests.Repeat("</material>", 1 << 19) },
        { "1 MB of unclosed effects", () => EmojiTextTests.Repeat("<material=outline>", 1 << 20) },
        { "1 MB of closing tags", () => EmojiTextTests.Repeat("</material>", 1 << 20) },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_markup_is_bounded(string _, Func<string> source)
    {
        var failures = new List<LogEntry>();
        // Exceptions are looked for in the log, as one that is caught and logged during the build
        // would not reach the test by itself.
        Action<LogEntry> note = e => { if (e.Level == LogLevel.Exception) failures.Add(e); };
        Log.MessageLogged += note;
        var t = Make(source(), new Vector2(100, 100));
        Log.MessageLogged -= note;
        // Messages are cut to 400 characters, since one that quotes the source could be huge.
        Assert.Empty(failures.Select(f => f.Message[..Math.Min(400, f.Message.Length)]));
        Assert.True(t.Icons.Count <= RichText.MaxIcons + 1);
        Assert.True(t.Images.Count <= RichText.MaxIcons + 1);
        // Only the generated lines' vertices reach the mesh, whatever the text's length.
        Assert.InRange(t.text.Length, 1, Shell.Presentation.UI.TextLength.Max);
        // Four vertices for each character of the longest text allowed, plus what the effects may
        // add.
        Assert.True(t.MeshVertices.Count < 4 * Shell.Presentation.UI.TextLength.Max + RichText.MaxEffectVertexWork + 8);
        // Keeps the upper limits from being met by drawing nothing at all.
        Assert.NotEmpty(t.MeshVertices);
    }
}

/// <summary>
/// The patterns define the markup and the readers must agree with them on odd input too, so a
/// change to a reader needs its pattern here changed along with it.
/// </summary>
public sealed class TextInterpreterTests
{
    [Theory]
    [InlineData("<material=shadow>ab</material>")]
    [InlineData("<<material=x><//material>>")]
    [InlineData("<materia><material")]
    [InlineData("</material</material>x>")]
    [InlineData("a<material=u c=#fff>\n<b>x</b></material>")]
    [InlineData("<///materialX>tail<")]
    [InlineData("</")]
    public void The_tag_scan_finds_what_the_tag_pattern_matches(string text)
    {
        var expected = System.Text.RegularExpressions.Regex.Matches(text, "</*material[^>]*>").Select(m => (m.Index, m.Length));
        var found = new List<(int, int)>();
        // The search goes on from the end of the last match, as Regex.Matches does. In
        // "<<material=x><//material>>" it finds 12 characters at 1 and 12 more at 13.
        for (int at = 0; RichUI.TextInterpreter.NextTag(text, at, out int index, out int length); at = index + length) found.Add((index, length));
        Assert.Equal(expected, found);
    }

    [Theory]
    [InlineData("<material=shadow c=#00000080 x=1>")]
    [InlineData("<material=>")]
    [InlineData("<material= <material=outline x=2>")]
    [InlineData("<//material=underline event=open args=a=b  h=2>")]
    [InlineData("<material=gradient\tfrom=#fff to= x=1 =2 _y_=3 -z=4>")]
    [InlineData("<material=u c=#fff é=1 h=2>")]
    [InlineData("<material=u>")]
    [InlineData("</material=x")]
    public void The_opening_reader_finds_what_the_tag_patterns_match(string text)
    {
        // The kind needs at least one character right after the equals sign. In "<material=
        // <material=outline x=2>" the first try fails on the space and the match starts at the
        // second tag.
        var tag = System.Text.RegularExpressions.Regex.Match(text, @"<material=([^>\s]+)([^>]*)>");
        bool read = RichUI.InterpretInfo.TryReadOpening(text, out var kind, out var attributes);
        Assert.Equal(tag.Success, read);
        if (!read) return;
        Assert.Equal(tag.Groups[1].Value, kind.ToString());
        Assert.Equal(tag.Groups[2].Value, attributes.ToString());
        // \w also matches letters such as é, which the ASCII reader is not meant for, so that case
        // stops after kind and attributes.
        if (!System.Text.Ascii.IsValid(attributes)) return;
        var expected = System.Text.RegularExpressions.Regex.Matches(attributes.ToString(), @"(\w+)=([^\s]+)").Select(m => (m.Groups[1].Value, m.Groups[2].Value));
        var found = new List<(string, string)>();
        // The reader moves the position itself, so the loop has no step. From the gradient case
        // come from, x, _y_ and z: "to=" has no value, "=2" has no name, and the dash is not part
        // of a name.
        for (int at = 0; RichUI.InterpretInfo.NextAsciiItem(attributes, ref at, out var name, out var value);) found.Add((name.ToString(), value.ToString()));
        Assert.Equal(expected, found);
    }

    [Fact]
    public void Tags_read_again_keep_nothing_of_the_text_before()
    {
        var interpreter = new RichUI.TextInterpreter();
        // Each attribute here differs from its default, so a value carried over to the second text
        // would show.
        interpreter.Parse("<material=shadow c=#ff0000 x=5 y=6>ab</material><material=underline event=open args=7 h=3 c=#00ff00>cd</material>"
            + "<material=gradient from=#000 to=#fff x=2 y=0>ef</material><material=outline x=4>gh</material>");
        var tags = interpreter.Parse("<material=underline event=shut>ab</material><material=shadow>cd</material>"
            + "<material=gradient>ef</material><material=outline>gh</material><material=underline>ij</material>");

        var first = Assert.IsType<RichUI.Underline>(tags[0]);
        // The opening tag is 31 characters long, so "ab" is at 31 and 32: the end is the last
        // character's own index, not one past it.
        Assert.Equal(("shut", null, 1.5f, Engine.Color.White, 31, 32), (first.e, first.args, first.h, first.c, first.start, first.end));
        var shadow = Assert.IsType<RichUI.Shadow>(tags[1]);
        Assert.Equal((new Engine.Color(0, 0, 0, 1), 1f, -1f), (shadow.c, shadow.x, shadow.y));
        var gradient = Assert.IsType<RichUI.GradientL>(tags[2]);
        Assert.Equal((Engine.Color.White, new Engine.Color(0, 0, 0, 1), 0f, -1f), (gradient.from, gradient.to, gradient.x, gradient.y));
        var outline = Assert.IsType<RichUI.Outline>(tags[3]);
        Assert.Equal((1f, -1f), (outline.x, outline.y));
        var second = Assert.IsType<RichUI.Underline>(tags[4]);
        Assert.Null(second.e);
        // The second text has one underline more than the first, and two tags of one text must not
        // share an object.
        Assert.NotSame(first, second);
    }
}
