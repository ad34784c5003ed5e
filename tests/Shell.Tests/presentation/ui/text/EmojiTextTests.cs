/*
 * Checks how EmojiText turns link and sprite tags into shown text, link boxes and pooled images,
 * with expected positions worked out from fixed glyph metrics. Tests get their text from Make,
 * which sets a source and builds it, then read the component's properties; after a later change of
 * source they call Build again before looking at the outcome. The constructor hooks _log to the
 * static log event and Dispose unhooks it, so warnings and exceptions raised during a build can be
 * asserted. Theory data spells expected links and sprites as compact strings, which the tests
 * format in the same way.
 */
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

public sealed class EmojiTextTests : TextTestBed
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this list holds what was logged since
    /// the case's own constructor ran.
    /// </summary>
    private readonly List<LogEntry> _log = new();

    public EmojiTextTests() => Log.MessageLogged += _log.Add;

    public override void Dispose()
    {
        // The event is static and would keep this instance reachable after the case ends. A second
        // "_log.Add" delegate equals the first because target and method match, so the removal
        // works.
        Log.MessageLogged -= _log.Add;
        base.Dispose();
    }

    /// <summary>
    /// The pivot is set before the build, so the positions a caller reads were computed with it.
    /// </summary>
    private EmojiText Make(string source, Vector2 size, Vector2? pivot = null)
    {
        var t = MakeText<EmojiText>(size);
        if (pivot is { } p) t.RectTransform!.Pivot = p;
        t.text = source;
        Build(t);
        return t;
    }

    // Rectangle 200 x 100 centred (pivot in the middle unless given): the first line's top is y 50, its baseline 42
    // (ascent 8), glyph boxes 4 wide and 7 high every 5 units from x -100. A 30-high quad raises its line's baseline to 20.
    public static TheoryData<string, string, string> Links => new()
    {
        { "a<a href=x>bc</a>d", "abcd", "x 4..11 [-95,42,9,7]" },
        { "<a href=http://a/b?c=1>ab</a> and <a href=y>c</a>", "ab and c", "http://a/b?c=1 0..7 [-100,42,9,7] | y 28..31 [-65,42,4,7]" },
        { "<a href=x>ab", "<a href=x>ab", "" },
        { "<a href=>ab</a>", "<a href=>ab</a>", "" },
    };

    /// <summary>
    /// Vertex ranges count four vertices per shown character, both ends included: "bc" in "abcd" is
    /// characters 1 and 2, so 4..11. Its box starts at -100 + 5 and is one advance plus one glyph
    /// wide, 5 + 4 = 9. The last two sources lack a closing tag or a target, so they stay as plain
    /// text and make no link.
    /// </summary>
    [Theory]
    [MemberData(nameof(Links))]
    public void Link_tags_leave_their_text_and_get_vertex_ranges_and_boxes(string source, string shown, string links)
    {
        var t = Make(source, new Vector2(200, 100));
        Assert.Equal(shown, t.text);
        Assert.Equal(links, string.Join(" | ", t.Links.Select(l =>
            $"{l.name} {l.startIndex}..{l.endIndex} [{string.Join("; ", l.boxes.Select(b => $"{b.X},{b.Y},{b.Width},{b.Height}"))}]")));
    }

    [Fact]
    public void A_link_that_wraps_gets_one_box_per_line()
    {
        // 32 wide: "xxaaa " on the first line (the link from x -6, its space reaching 14), "bbbb" on the second
        // (baseline 10 lower), left of where the box began.
        var t = Make("xx<a href=L>aaa bbbb</a>", new Vector2(32, 100));
        // The first box spans four advances, the trailing space included, 4 * 5 = 20; the second
        // ends at its last glyph's edge, 3 * 5 + 4 = 19.
        var boxes = Assert.Single(t.Links).boxes;
        Assert.Equal([new Rect(-6, 42, 20, 7), new Rect(-16, 32, 19, 7)], boxes);
    }

    /// <summary>
    /// The number after @ is the tag's character index in the source: the first heart or smile tag
    /// is 34 characters long, so the coin's is 34. Sprites follow one another along the line: a
    /// heart 10 wide fills -100 to -90, and a coin 20 wide then has its centre at -80.
    /// </summary>
    public static TheoryData<string, Vector2, string> Sprites => new()
    {
        // 30 high, 1.5 wide: 45 x 30, its bottom-left on the reserved box at (-95, 20), its centre 22.5 and 15 further.
        { "x<quad name=star size=30 width=1.5/>y", new Vector2(0.5f, 0.5f), "star@1 45x30 (-72.5,35)" },
        // The centre is relative to the rectangle's centre whatever the pivot.
        { "x<quad name=star size=30 width=1.5/>y", new Vector2(0, 1), "star@1 45x30 (-72.5,35)" },
        { "<quad name=heart size=10 width=1/><quad name=coin size=10 width=2/>", new Vector2(0.5f, 0.5f),
            "heart@0 10x10 (-95,45) | coin@34 20x10 (-80,45)" },
        // Numbers that do not read are skipped (and logged); the rest of the tags stay. The generator still
        // reserves the skipped tag's box, at the text's size.
        { "<quad name=smile size=5% width=1/><quad name=coin size=10 width=1/>", new Vector2(0.5f, 0.5f), "coin@34 10x10 (-85,45)" },
    };

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Sprite_tags_reserve_their_box_and_are_centred_over_it(string source, Vector2 pivot, string expected)
    {
        var t = Make(source, new Vector2(200, 100), pivot);
        Assert.Equal(expected, string.Join(" | ", t.SpriteTags.Select(s =>
            $"{s.name}@{s.index} {s.size.X}x{s.size.Y} ({s.position.X},{s.position.Y})")));
        // The reserved glyphs sample nothing of the font.
        foreach (var s in t.SpriteTags)
            for (int j = 4 * s.index; j < 4 * s.index + 4; j++) Assert.Equal(Vector4.Zero, t.MeshVertices[j].Uv0);
        // Images are compared in order with the tags, so enabled image i must carry the name,
        // centre and size of tag i.
        var images = t.Images.Where(i => i.Enabled).ToArray();
        Assert.Equal(t.SpriteTags.Select(s => (s.name, s.position, s.size)),
            images.Select(i => (i.Sprite!.Name, i.RectTransform!.AnchoredPosition, i.RectTransform.SizeDelta)));
        Assert.All(images, i => Assert.False(i.RaycastTarget));
        // Checked both ways: the unreadable size must be reported, and the other sources must not
        // cause that warning.
        Assert.Equal(source.Contains('%'), _log.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("size=5%")));
    }

    /// <summary>
    /// An unknown sprite still takes its slot in Images, which keeps the later images lined up with
    /// their tags. The pool does not shrink when the text needs fewer: the surplus is disabled, and
    /// image 2 also lets go of its sprite.
    /// </summary>
    [Fact]
    public void Images_are_pooled_surplus_ones_disabled_and_unknown_sprites_leave_their_image_off()
    {
        var t = Make("<quad name=smile size=10 width=1/><quad name=nope size=10 width=1/><quad name=coin size=10 width=1/>", new Vector2(200, 100));
        Assert.Equal(3, t.Images.Count);
        Assert.Equal([true, false, true], t.Images.Select(i => i.Enabled));

        t.text = "<quad name=heart size=10 width=1/>";
        Build(t);
        Assert.Equal(3, t.Images.Count);
        Assert.Equal([true, false, false], t.Images.Select(i => i.Enabled));
        Assert.Equal("heart", t.Images[0].Sprite!.Name);
        Assert.Null(t.Images[2].Sprite);

        t.text = "";
        Build(t);
        Assert.All(t.Images, i => Assert.False(i.Enabled));
        Assert.Empty(t.Links);
        // Counts the components in the hierarchy, inactive ones too, so an image created outside
        // the pool or left behind by a rebuild would show up here.
        Assert.Equal(3, t.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Length);
    }

    /// <summary>
    /// The clone is changed and built first and the source text after it, so images or links shared
    /// between the two would show the other's content in one of the checks.
    /// </summary>
    [Fact]
    public void A_cloned_text_keeps_its_own_images_and_links()
    {
        var t = Make("<quad name=smile size=10 width=1/><a href=x>b</a>", new Vector2(200, 100));
        var clone = EngineObject.Instantiate(t.SceneObject, Ui.Root).GetComponent<EmojiText>()!;
        clone.text = "c<quad name=coin size=10 width=1/><quad name=heart size=10 width=1/>";
        Build(clone);
        Build(t);
        Assert.Equal(["smile"], t.Images.Where(i => i.Enabled).Select(i => i.Sprite!.Name));
        Assert.Equal(["coin", "heart"], clone.Images.Where(i => i.Enabled).Select(i => i.Sprite!.Name));
        Assert.Equal("x", Assert.Single(t.Links).name);
        Assert.Empty(clone.Links);
    }

    /// <summary>
    /// Reading text gives the shown "ab" while setting takes the markup, so the setter has to
    /// compare with the markup last set. Compared with "ab", the same source would look new and
    /// dirty the vertices again.
    /// </summary>
    [Fact]
    public void Setting_the_same_source_again_changes_nothing()
    {
        var t = Make("a<a href=x>b</a>", new Vector2(200, 100));
        Assert.False(t.IsVerticesDirty);
        t.text = "a<a href=x>b</a>";
        Assert.False(t.IsVerticesDirty);
        Assert.Equal("ab", t.text);
    }

    [Fact]
    public void A_sprite_past_the_generated_text_sits_at_the_last_vertex_and_a_link_past_it_has_no_box()
    {
        // One line of 10 fits in a 12-high rectangle; the second line is cut off.
        var t = Make("ab\ncd<quad name=coin size=8 width=1/><a href=x>ef</a>", new Vector2(200, 12));
        var last = t.MeshVertices[^1].Position;
        var tag = Assert.Single(t.SpriteTags);
        // The sprite's lower-left corner lies on the last vertex, so its centre is half of its
        // size 8 further on both axes.
        Assert.Equal(new Vector2(last.X + 4, last.Y + 4), tag.position);
        Assert.Empty(Assert.Single(t.Links).boxes);
    }

    /// <summary>
    /// Sources are functions, so the long strings are built inside the test; the first string
    /// merely labels the case.
    /// </summary>
    public static TheoryData<string, Func<string>> Hostile => new()
    {
        { "1 MB of sprite tags", () => Repeat("<quad name=smile size=99999999 width=99999999/>", 1 << 20) },
        { "1 MB of unclosed links", () => Repeat("<a href=x>", 1 << 20) },
        { "deeply nested links", () => Repeat("<a href=x>", 1 << 19) + Repeat("</a>", 1 << 19) },
        { "unclosed sprite tags", () => Repeat("<quad name=a size=1 width=", 1 << 20) },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_markup_is_bounded(string _, Func<string> source)
    {
        var t = Make(source(), new Vector2(200, 100));
        // Exception messages are cut to 400 characters because they may quote the huge source,
        // which would swamp the failure report.
        Assert.Empty(_log.Where(e => e.Level == LogLevel.Exception).Select(e => e.Message[..Math.Min(400, e.Message.Length)]));
        Assert.NotEmpty(t.MeshVertices);
        // Outside text is cut to a length no UI text reaches, with a warning.
        Assert.InRange(t.text.Length, 1, TextLength.Max);
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message.Contains("was cut to"));
        Assert.True(t.SpriteTags.Count <= EmojiText.MaxSpriteTags);
        Assert.True(t.Images.Count <= EmojiText.MaxSpriteTags);
        // The first source asks for a size of 99999999, so this fails unless sizes are clamped as
        // well as counts.
        Assert.All(t.SpriteTags, s => Assert.True(s.size.X <= EmojiText.MaxSpriteSize && s.size.Y <= EmojiText.MaxSpriteSize));
    }

    [Fact]
    public void Escaped_outside_text_shows_its_markup_as_text()
    {
        string hostile = "<a href=x>hi</a><quad name=smile size=10 width=1/>[speed=9]";
        var t = Make(RichTextEscape.Escape(hostile), new Vector2(400, 100));
        Assert.Empty(t.Links);
        Assert.Empty(t.SpriteTags);
        // Taking the zero-width spaces out of the escaped string must give the source back, which
        // shows that escaping inserts that character and changes nothing else.
        Assert.Equal(hostile, RichTextEscape.Escape(hostile).Replace("\u200B", ""));
    }

    /// <summary>
    /// Appends whole copies until the length is reached, so no tag is cut and the result can run
    /// over by up to one copy less a character: "&lt;a href=x&gt;" for 1 &lt;&lt; 20 gives 104858
    /// copies, 1048580 characters. The string must not be empty, or the loop would not end.
    /// </summary>
    internal static string Repeat(string s, int length)
    {
        var sb = new StringBuilder(length + s.Length);
        while (sb.Length < length) sb.Append(s);
        return sb.ToString();
    }
}
