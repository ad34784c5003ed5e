/*
 * Types marked-up strings into a real label in 10 ms steps of game time and checks the texts it
 * passes through. A test starts the typing with TypeText on the label; Run then steps the runtime
 * until the typing component is no longer skippable and returns the distinct texts with their
 * times. Drawn goes a step further and asks the text generator which characters of a text get a
 * width, so a tag that leaks into a frame is caught even if the string looks plausible. The rest
 * covers how typing ends early (skip, deactivation, a second call) and huge inputs made of tags.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

public sealed class TypeTextTests : TextTestBed
{
    /// <summary>
    /// Letters can appear only on a frame boundary, so the timing asserts allow 0.011 s: one frame
    /// plus float rounding.
    /// </summary>
    private const float Frame = 0.01f;
    private readonly Text _label;
    /// <summary>
    /// Counts the completion callbacks instead of setting a flag, so that a second call would show.
    /// </summary>
    private int _completed;

    /// <summary>
    /// Made in the constructor body because MakeText needs the canvas, which the base constructor
    /// creates after field initializers have run.
    /// </summary>
    public TypeTextTests() => _label = MakeText<Text>(new Vector2(400, 100));

    /// <summary>
    /// Neither this class nor MakeText adds the component, so the tests read this only after a call
    /// to TypeText.
    /// </summary>
    private TypeTextComponent Typer => _label.SceneObject.GetComponent<TypeTextComponent>()!;

    /// <summary>Steps 10 ms frames until typing ends (or 10 s of game time); gives each label shown with the time it first showed.</summary>
    private List<(string Text, float Time)> Run(float limit = 10)
    {
        // The first entry is what TypeText itself put on the label, before a frame has run; for
        // "abcdef" that is already "a".
        var shown = new List<(string, float)> { (_label.text, 0) };
        float t = 0;
        // The time limit keeps a typing that does not end from hanging the test. The text is
        // compared after the step, so the one shown by the last frame is recorded too.
        while (Typer.IsSkippable() && t < limit)
        {
            Rt.Step(Frame);
            t += Frame;
            if (_label.text != shown[^1].Item1) shown.Add((_label.text, t));
        }
        return shown;
    }

    [Fact]
    public void Speed_tags_change_the_delay_from_there_on_and_leave_the_final_text()
    {
        // The delay argument is 0, yet the asserts expect 0.05 s between letters, so zero selects
        // the default pace. The tag takes effect on the wait after the next letter: a at 0, b at
        // 0.05, c at 0.10 because that wait had already begun, d at 0.60.
        _label.TypeText("ab[speed=0.5]cd", 0, () => _completed++);
        var shown = Run();
        Assert.Equal(["a", "ab", "abc", "abcd"], shown.Select(s => s.Text));
        // a, b and c 0.05 s apart; d 0.5 s after c.
        Assert.Equal(0.05, shown[2].Time - shown[1].Time, 0.011);
        Assert.Equal(0.05, shown[1].Time - shown[0].Time, 0.011);
        Assert.Equal(0.5, shown[3].Time - shown[2].Time, 0.011);
        Assert.Equal("abcd", Typer.FinalText);
        Assert.Equal(1, _completed);
        Assert.False(_label.IsSkippable());
    }

    /// <summary>
    /// Each row holds a source text and the complete list of texts shown, in order. While letters
    /// inside a tag are still to come, the closing tag is added to the partial text, so
    /// "&lt;b&gt;xy&lt;/b&gt;" starts as "&lt;b&gt;x&lt;/b&gt;". A quad takes a turn of its own,
    /// like a letter.
    /// </summary>
    public static TheoryData<string, string[]> Markup => new()
    {
        // Markup shows whole and stays closed; one wait per letter.
        { "<b>xy</b>", ["<b>x</b>", "<b>xy</b>"] },
        { "<color=#ff0000ff>r</color>s", ["<color=#ff0000ff>r</color>", "<color=#ff0000ff>r</color>s"] },
        { "<color=#f00>r</color>", ["<color=#f00>r</color>"] },
        { "<color=red>r</color>", ["<color=red>r</color>"] },
        // Open tags of several kinds all close, whatever their nesting.
        { "<b><color=#ff0000>xy</color></b>", ["<b><color=#ff0000>x</color></b>", "<b><color=#ff0000>xy</color></b>"] },
        { "<b>x<quad/>y</b>", ["<b>x</b>", "<b>x<quad/></b>", "<b>x<quad/>y</b>"] },
        { "<size=20>z</size>", ["<size=20>z</size>"] },
        { "a<quad name=smile size=10 width=1/>b", ["a", "a<quad name=smile size=10 width=1/>", "a<quad name=smile size=10 width=1/>b"] },
        { "[item12]!", ["[item12]!"] },
        // A token or tag after the last letter shows at the end.
        { "ab[item12]", ["a", "ab", "ab[item12]"] },
        { "ab<b></b>", ["a", "ab", "ab<b></b>"] },
        // A speed tag without "]" runs to the end; colour and size tags that do not finish are typed as letters.
        { "ab[speed=0.5", ["a", "ab"] },
        { "<color=#ff", ["<", "<c", "<co", "<col", "<colo", "<color", "<color=", "<color=#", "<color=#f", "<color=#ff"] },
        { "<size=x>", ["<", "<s", "<si", "<siz", "<size", "<size=", "<size=x", "<size=x>"] },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Markup_is_typed_whole_and_kept_balanced(string text, string[] expected)
    {
        _label.TypeText(text);
        Assert.Equal(expected, Run().Select(s => s.Text));
    }

    /// <summary>
    /// These rows carry no expected frames; the test derives them from what the final text draws.
    /// </summary>
    public static TheoryData<string> EveryTagTheLabelDraws => new()
    {
        "欢迎来到<color=#9CDCFE>地下城</color>频道",
        "<color=#9CF>short</color> <color=#9CF8>with alpha</color>",
        "<color=#9CDCFEFF>long</color> <color=lightblue>named</color> <color=\"#FF0000\">quoted</color>",
        "<size=14>big</size> <size=\"9\">quoted</size>",
        "<material=underline c=#fff>lined</material>",
        "<b><color=#f00>nested <i>deep</i></color> bold</b> after",
        "<b>a</b><b>b</b>",
        "a<quad name=smile size=10 width=1/>b<quad/>c",
        "点击 <b>[查看]</b> 打开物品",
        "按 C 键[speed=0.01]<color=red>隐藏</color>聊天",
    };

    /// <summary>The characters the label draws for <paramref name="text"/>: those the generator gives a width (a quad's box as "□").</summary>
    private string Drawn(string text)
    {
        // A width of 4000 holds 800 Latin glyphs of size 10, so a sample stays on one line and
        // wrapping has no part in the widths.
        var generator = new TextGenerator();
        generator.Populate(text, _label.GetGenerationSettings(new Vector2(4000, 100)));
        var drawn = new System.Text.StringBuilder();
        // The generator's entries run parallel to the source string, one for each index, with no
        // width for a tag's characters. A quad has its width at its "<", which is why the
        // comparison looks for "<quad" from k on.
        for (int k = 0; k < text.Length; k++)
            if (generator.Characters[k].CharWidth > 0) drawn.Append(string.CompareOrdinal(text, k, "<quad", 0, 5) == 0 ? '□' : text[k]);
        return drawn.ToString();
    }

    [Theory]
    [MemberData(nameof(EveryTagTheLabelDraws))]
    public void No_frame_of_a_typed_text_draws_a_tags_characters(string text)
    {
        _label.TypeText(text);
        var frames = Run().Select(s => s.Text).ToList();
        string whole = Drawn(Typer.FinalText);
        // Without this check the prefix test below could pass on a tag drawn as letters, since the
        // whole text would contain it as well.
        Assert.DoesNotContain('<', whole);
        Assert.Equal(whole, Drawn(frames[^1]));
        // Every frame draws the start of what the whole text draws, and each one more than the last.
        int drawnBefore = -1;
        // The text shown before the first frame is left out of these checks. Starting from -1 lets
        // the next one pass with whatever length it draws.
        foreach (string frame in frames.Skip(1))
        {
            string drawn = Drawn(frame);
            Assert.True(whole.StartsWith(drawn, StringComparison.Ordinal), $"\"{frame}\" draws \"{drawn}\", not the start of \"{whole}\"");
            // Strict growth means a tag may not use up a wait of its own: a frame that added just
            // "<b></b>" would draw no more than the one before and fail here.
            Assert.True(drawn.Length > drawnBefore, $"\"{frame}\" draws no more than the frame before");
            drawnBefore = drawn.Length;
        }
    }

    [Fact]
    public void A_label_without_rich_text_types_tags_as_letters()
    {
        // Cleared before the typing starts. The eight characters then give eight texts, and no
        // closing tag is added to the partial ones.
        _label.SupportRichText = false;
        _label.TypeText("<b>x</b>");
        Assert.Equal(["<", "<b", "<b>", "<b>x", "<b>x<", "<b>x</", "<b>x</b", "<b>x</b>"], Run().Select(s => s.Text));
    }

    [Fact]
    public void On_an_inactive_object_the_whole_text_shows_at_once_without_the_callback()
    {
        // With the object inactive the text is complete when TypeText returns, with the speed tag
        // taken out. The ten steps afterwards show that the callback does not come late either.
        _label.SceneObject.SetActive(false);
        _label.TypeText("ab[speed=1]c", 0.1f, () => _completed++);
        Assert.Equal("abc", _label.text);
        Assert.False(_label.IsSkippable());
        Rt.Steps(10);
        Assert.Equal(0, _completed);
    }

    [Fact]
    public void Skipping_shows_the_whole_text_and_calls_the_callback_once()
    {
        _label.TypeText("abcdef", 0.1f, () => _completed++);
        Rt.Step(0.1f);
        Assert.True(_label.IsSkippable());
        _label.SkipTypeText();
        Assert.Equal("abcdef", _label.text);
        Assert.False(_label.IsSkippable());
        // Ten seconds of game time, far more than the 0.6 s that six letters need: a typing that
        // went on after the skip would change the text or raise the count to two.
        Rt.Steps(100, 0.1f);
        Assert.Equal(1, _completed);
        Assert.Equal("abcdef", _label.text);
    }

    [Fact]
    public void Deactivating_the_object_ends_the_typing()
    {
        _label.TypeText("abcdef", 0.1f, () => _completed++);
        // Unlike a skip, deactivation neither completes the text nor calls back. Activating the
        // object again does not resume: the label keeps the "a" that TypeText showed at once.
        _label.SceneObject.SetActive(false);
        Assert.False(_label.IsSkippable());
        _label.SceneObject.SetActive(true);
        Rt.Steps(100, 0.1f);
        Assert.Equal("a", _label.text);
        Assert.Equal(0, _completed);
    }

    [Fact]
    public void Typing_again_restarts_with_the_new_text_and_callback()
    {
        int other = 0;
        _label.TypeText("abcdef", 0.1f, () => _completed++);
        Rt.Step(0.1f);
        // The second call comes while the first text is unfinished. The counts (0, 1) show that
        // the first callback is dropped, not called as it would be for a skip.
        _label.TypeText("xy", 0.1f, () => other++);
        Assert.Equal(["x", "xy"], Run().Select(s => s.Text));
        Assert.Equal((0, 1), (_completed, other));
    }

    /// <summary>
    /// Rows hold a function, so a large text is built when its test runs, and a short name to tell
    /// the cases apart.
    /// </summary>
    public static TheoryData<string, Func<string>> Hostile => new()
    {
        { "1 MB of bold tags", () => EmojiTextTests.Repeat("<b>", 1 << 20) + "x" },
        { "1 MB of speed tags", () => EmojiTextTests.Repeat("[speed=0]", 1 << 20) + "x" },
        { "1 MB of bracket tokens", () => EmojiTextTests.Repeat("[123456]", 1 << 20) + "x" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Runs_of_hostile_markup_cost_no_copies_per_tag(string _, Func<string> text)
    {
        string source = text();
        _label.TypeText(source, 0.05f, () => _completed++);
        // Tags type without waiting, so a text of tags is shown within a few frames.
        for (int i = 0; i < 20 && _label.IsSkippable(); i++) Rt.Step(Frame);
        // Twenty frames are 0.2 s, room for about four waits of 0.05 s. If a tag cost a wait, the
        // typing would still be running here.
        Assert.False(_label.IsSkippable());
        Assert.True(Typer.FinalText.Length <= TextLength.Max);
    }

    [Fact]
    public void Unclosed_size_tags_type_as_letters_without_reading_the_rest_of_the_text_each_time()
    {
        _label.TypeText(EmojiTextTests.Repeat("<size=", 1 << 20), 0.05f);
        Rt.Steps(20, 0.05f);
        // Twenty steps as long as the delay give about twenty letters plus the first; the range
        // absorbs rounding of the summed frame times.
        Assert.InRange(_label.text.Length, 15, 25);
        Assert.StartsWith("<size=<size=", _label.text, StringComparison.Ordinal);
    }
}
