/*
 * Checks how a text key turns into a text when the texts come from a Lua function. Register runs a
 * Lua chunk that builds a table and returns the lookup function, and the tests then ask through
 * Localization and compare either the text or the key in brackets, which is the missing form. The
 * global "asked", set to zero when the chunk runs, shows whether a lookup reached Lua at all. The
 * listener test needs no texts: it counts the calls that a registered ILocalize receives.
 */
using Engine;
using LuaBinding;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

public sealed class LocalizationTests : TextSourceTestBase
{
    /// <summary>Registers a Lua text source over <paramref name="texts"/>; it counts its calls in the global "asked".</summary>
    private void Register(string texts) =>
        RegisterSource("asked = 0; local t = " + texts + "; return function(id) asked = asked + 1; return t[id] end");

    [Fact]
    public void Without_a_text_source_every_key_is_missing()
    {
        Assert.Equal("[1001]", Localization.Get("1001"));
        Assert.False(Localization.KeyExist("1001"));
        Assert.Equal("", LocalizationImporter.GetLanguages("1001"));
    }

    [Theory]
    [InlineData("7", "Seven")]
    [InlineData("8", "[8]")]
    [InlineData("9", "[9]")]
    [InlineData("10", "[10]")]
    [InlineData("11", "12")]
    [InlineData("abc", "[abc]")]
    [InlineData("", "[]")]
    public void Get_answers_the_text_or_the_bracketed_key(string key, string expected)
    {
        // The doubled backslash leaves \n for Lua to read, so text 8 is a lone line break. It
        // counts as missing, as do the empty text 9 and the absent 10, while the number 12 is
        // turned into the text "12".
        Register("{ [7] = 'Seven', [8] = '\\n', [9] = '', [11] = 12 }");
        Assert.Equal(expected, Localization.Get(key));
        // Whether the key should exist is derived from the expected text, so a new row whose real
        // text begins with '[' would need its own flag.
        Assert.Equal(!expected.StartsWith('['), Localization.KeyExist(key));
    }

    [Fact]
    public void A_key_that_is_not_an_integer_never_reaches_the_function()
    {
        Register("{}");
        Assert.Equal("[abc]", Localization.Get("abc"));
        // Lua integers arrive as long, hence 0L. Key "5" then raises the count to 1 although the
        // table is empty, so the counter records the call and not a found text.
        Assert.Equal(0L, Lua.GetGlobal("asked"));
        Localization.Get("5");
        Assert.Equal(1L, Lua.GetGlobal("asked"));
    }

    [Fact]
    public void A_failing_text_source_gives_the_missing_form()
    {
        RegisterSource("return function(id) error('no texts') end");
        Assert.Equal("[3]", Localization.Get("3"));
    }

    [Theory]
    [InlineData(new object[] { 3 }, "Level 3")]
    [InlineData(new object[0], "Level {0}")]
    [InlineData(new object[] { 3, 4 }, "Level 3")]
    public void GetFormat_fills_the_text_with_its_values(object[] values, string expected)
    {
        // A missing value leaves the placeholder standing and a surplus value is ignored, so 3 and
        // 4 still give "Level 3".
        Register("{ [7] = 'Level {0}', [8] = 'Pair {0} {1}' }");
        Assert.Equal(expected, Localization.GetFormat("7", values));
        Assert.Equal("[abc]", Localization.GetFormat("abc", values));
    }

    [Fact]
    public void A_format_text_that_does_not_fit_its_values_is_shown_as_it_stands()
    {
        Register("{ [8] = 'Pair {0} {1}' }");
        // One value cannot fill two placeholders, and the result is the raw text rather than an
        // exception or the bracketed key.
        Assert.Equal("Pair {0} {1}", Localization.GetFormat("8", [1]));
    }

    [Theory]
    [InlineData("\n", true)]
    [InlineData("\r", true)]
    [InlineData("a", false)]
    [InlineData("\n\n", false)]
    [InlineData("", false)]
    public void IsLineBreak_knows_the_lone_breaks_and_the_platform_line_ending(string text, bool expected)
    {
        Assert.Equal(expected, LocalizationImporter.IsLineBreak(text));
        // The platform's line ending is "\r\n" on Windows and "\n" elsewhere. It is no
        // compile-time constant, so it cannot be an attribute row.
        Assert.True(LocalizationImporter.IsLineBreak(Environment.NewLine));
    }

    [Fact]
    public void Registered_listeners_localize_at_once_and_on_every_language_change_and_only_once_each()
    {
        var l = Localization.Instance;
        var c = new Counting();
        l.AddOnLocalizeEvent(c);
        l.AddOnLocalizeEvent(c);
        // Each add calls the listener at once, which makes two. The language change then adds one
        // and gives 3; a double registration would give 4.
        Assert.Equal(2, c.Count);

        l.SelectedLanguage = 3;
        Assert.Equal(3, c.Count);
        Assert.Equal(3, l.SelectedLanguage);
        l.InvokeOnLocalize();
        Assert.Equal(4, c.Count);

        l.RemoveOnLocalizeEvent(c);
        l.InvokeOnLocalize();
        Assert.Equal(4, c.Count);
    }

    [Fact]
    public void Dropping_the_text_source_makes_every_key_missing()
    {
        Register("{ [1] = 'One' }");
        Assert.Equal("One", Localization.Get("1"));
        LocalizationImporter.OnDestroy();
        Assert.Equal("[1]", Localization.Get("1"));
    }

    private sealed class Counting : ILocalize
    {
        public int Count { get; private set; }

        public void OnLocalize() => Count++;
    }
}
