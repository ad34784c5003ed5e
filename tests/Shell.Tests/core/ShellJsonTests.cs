/*
 * Pins down the two forms in which ShellJson reads JSON: Decode gives plain dictionaries, lists
 * and values, while ParseTree and TryParseObject give a node tree. Several tests put one text
 * through both, to show where they agree, as on repeated keys and malformed text, and where they
 * part, as on numbers too large for a double. Bad text is a FormatException from the throwing
 * methods and false from the Try methods. Encode and TextOf are checked on the results and on
 * values built by hand. The tests share no state.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class ShellJsonTests
{
    [Fact]
    public void Dictionary_form_gives_nested_dictionaries_lists_and_plain_values_in_file_order()
    {
        var root = (Dictionary<string, object?>)ShellJson.Decode("""{"b": [1, 2.5, "x", true, null, {"k": "v"}], "a": -7, "a": 9, "big": 1e300}""")!;

        // Dictionary enumerates in insertion order while nothing is removed, and overwriting a
        // value keeps its key's place, so the second "a" changes -7 to 9 without moving.
        Assert.Equal(new[] { "b", "a", "big" }, root.Keys);
        var list = (List<object?>)root["b"]!;
        // Whole numbers arrive as long and fractions as double.
        Assert.Equal(new object?[] { 1L, 2.5, "x", true, null }, list.Take(5));
        Assert.Equal("v", ((Dictionary<string, object?>)list[5]!)["k"]);
        Assert.Equal(9L, root["a"]);
        Assert.Equal(1e300, root["big"]);
    }

    [Fact]
    public void Both_forms_keep_the_last_of_a_repeated_key_in_the_place_of_the_first()
    {
        const string text = """{"a": 1, "b": {"x": 1, "x": "two"}, "a": 3}""";
        var map = (Dictionary<string, object?>)ShellJson.Decode(text)!;
        Assert.True(ShellJson.TryParseObject(text, out var tree));

        Assert.Equal(["a", "b"], map.Keys);
        Assert.Equal(["a", "b"], tree.Select(p => p.Key));
        Assert.Equal(3L, map["a"]);
        Assert.Equal(3, ShellJson.GetInt32(tree, "a"));
        Assert.Equal("two", ((Dictionary<string, object?>)map["b"]!)["x"]);
        Assert.Equal("two", ShellJson.GetString(tree["b"]!.AsObject(), "x"));
        Assert.Equal("""{"a":3,"b":{"x":"two"}}""", ShellJson.Encode(tree));
    }

    [Fact]
    public void Numbers_past_a_doubles_range_are_refused_by_the_dictionary_form_and_kept_as_written_by_the_tree()
    {
        // A double ends near 1.8e308, so 1e400 has no finite value and must fail instead of
        // turning into infinity.
        Assert.Throws<FormatException>(() => ShellJson.Decode("""{"big": 1e400}"""));
        Assert.False(ShellJson.TryDecodeObject("""{"big": -1e400}""", out _));
        // With JsonNumbers.Text the number stays text and no range applies. A root of another type
        // would give null here and fail the comparison.
        Assert.Equal("1e400", ShellJson.TextOf(ShellJson.Decode("""{"big": 1e400}""", JsonNumbers.Text) is Dictionary<string, object?> m ? m["big"] : null));
        Assert.True(ShellJson.TryParseObject("""{"big": 1e400}""", out var tree));
        Assert.Equal("""{"big":1e400}""", ShellJson.Encode(tree));
    }

    /// <summary>
    /// The first row holds a real unpaired UTF-16 unit, because C# resolves the escape in an
    /// ordinary literal; the raw literals leave theirs for the JSON reader.
    /// </summary>
    public static TheoryData<string, string> LoneSurrogates => new()
    {
        { "in the text", "{\"a\": \"a\uD800b\"}" },
        { "as an escape", """{"a": "a\uD800b"}""" },
        { "in a key", """{"\uDC00": 1}""" },
        { "deep down", """{"a": [{"b": "\uD800"}]}""" },
    };

    /// <summary>
    /// Without discovery enumeration the rows need not be serialised beforehand, which could
    /// replace a lone surrogate, as UTF-8 cannot represent one.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoneSurrogates), DisableDiscoveryEnumeration = true)]
    public void A_lone_surrogate_is_a_format_error_and_the_try_forms_answer_false(string where, string text)
    {
        Assert.Throws<FormatException>(() => ShellJson.Decode(text));
        Assert.Throws<FormatException>(() => ShellJson.ParseTree(text));
        Assert.False(ShellJson.TryDecodeObject(text, out _), where);
        Assert.False(ShellJson.TryParseObject(text, out _), where);
        // The config parser reads such text as well and must answer false without letting the
        // exception through.
        Assert.False(Shell.Startup.RemoteConfigParser.TryParse(text, "android", 1006, out _), where);
    }

    /// <summary>
    /// These spellings would be lost through a numeric type: "1.50" would become 1.5 and "2E3"
    /// would become 2000.
    /// </summary>
    [Theory]
    [InlineData("1.50", "1.50")]
    [InlineData("1700000000123", "1700000000123")]
    [InlineData("-0", "-0")]
    [InlineData("2E3", "2E3")]
    public void Text_form_keeps_numbers_as_written(string number, string expected)
    {
        // With two dollar signs a single brace is literal and the doubled braces mark the inserted
        // value.
        var root = (Dictionary<string, object?>)ShellJson.Decode($$"""{"timestamp": {{number}}}""", JsonNumbers.Text)!;
        Assert.Equal(expected, root["timestamp"]);
        Assert.Equal(expected, ShellJson.TextOf(ShellJson.ParseTree($$"""{"t": {{number}}}""")!["t"]));
    }

    /// <summary>
    /// Single quotes and a trailing comma are leniencies some readers allow; here they count as
    /// errors, like empty or unfinished text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{'a': 1}")]
    [InlineData("[1,]")]
    public void Text_that_is_not_JSON_is_a_format_error(string text)
    {
        Assert.Throws<FormatException>(() => ShellJson.Decode(text));
        Assert.Throws<FormatException>(() => ShellJson.ParseTree(text));
        Assert.False(ShellJson.TryDecodeObject(text, out _));
        Assert.False(ShellJson.TryParseObject(text, out _));
    }

    [Fact]
    public void Object_forms_refuse_other_roots_and_limits_hold()
    {
        Assert.False(ShellJson.TryDecodeObject("[1]", out _));
        Assert.False(ShellJson.TryParseObject("null", out _));
        Assert.False(ShellJson.TryDecodeObject(null, out _));
        // An empty object is a success with no members, distinct from the failures above.
        Assert.True(ShellJson.TryDecodeObject("{}", out var empty) && empty.Count == 0);
        // One level more than MaxDepth, properly closed, so depth is the only thing wrong with it.
        Assert.Throws<FormatException>(() => ShellJson.Decode(new string('[', ShellJson.MaxDepth + 1) + new string(']', ShellJson.MaxDepth + 1)));
        // The content alone is MaxTextLength long; the two quotes push the whole text past the
        // limit.
        Assert.Throws<FormatException>(() => ShellJson.Decode("\"" + new string('x', ShellJson.MaxTextLength) + "\""));
    }

    [Fact]
    public void Tree_form_reads_members_of_the_JSON_type_asked_for()
    {
        Assert.True(ShellJson.TryParseObject("""{"id": "u1", "time": 1700000000123, "n": 7, "f": 1.5, "s": "7", "nil": null}""", out var obj));

        Assert.Equal("u1", ShellJson.GetString(obj, "id"));
        Assert.Equal(1700000000123L, ShellJson.GetInt64(obj, "time"));
        Assert.Equal(7, ShellJson.GetInt32(obj, "n"));
        // The getters do not convert: the number 7 is not read as text, nor the string "7" as a
        // number.
        Assert.Throws<FormatException>(() => ShellJson.GetString(obj, "n"));
        Assert.Throws<FormatException>(() => ShellJson.GetInt64(obj, "s"));
        Assert.Throws<FormatException>(() => ShellJson.GetInt64(obj, "f"));
        // 1700000000123 is beyond the int maximum of 2147483647 and must fail instead of wrapping.
        Assert.Throws<FormatException>(() => ShellJson.GetInt32(obj, "time"));
        Assert.Throws<FormatException>(() => ShellJson.GetString(obj, "nil"));
        // A missing member and a null one are told apart by the exception type.
        Assert.Throws<KeyNotFoundException>(() => ShellJson.GetString(obj, "missing"));
        Assert.Equal("", ShellJson.TextOf(obj["nil"]));
    }

    [Fact]
    public void Writer_gives_compact_JSON_that_reads_back()
    {
        // The members are expected in the output in the order they are added here. The Hashtable
        // has a single entry because its enumeration order is not defined, and its int key must
        // come out as the string "5".
        var value = new Dictionary<string, object?>
        {
            ["text"] = "中文 \"q\"",
            ["n"] = 3,
            ["d"] = 0.1,
            ["flag"] = false,
            ["none"] = null,
            ["list"] = new List<object?> { 1L, "a" },
            ["table"] = new Hashtable { [5] = "five" },
            ["tree"] = JsonNode.Parse("""{"x": [1]}"""),
        };

        string json = ShellJson.Encode(value);

        Assert.Equal("""{"text":"中文 \"q\"","n":3,"d":0.1,"flag":false,"none":null,"list":[1,"a"],"table":{"5":"five"},"tree":{"x":[1]}}""", json);
        Assert.Equal("中文 \"q\"", ((Dictionary<string, object?>)ShellJson.Decode(json)!)["text"]);
    }

    /// <summary>
    /// Booleans must come out in JSON's lower case, where bool.ToString gives "True".
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("s", "s")]
    [InlineData(true, "true")]
    [InlineData(12L, "12")]
    [InlineData(0.5, "0.5")]
    public void Text_of_a_decoded_value(object? value, string expected) => Assert.Equal(expected, ShellJson.TextOf(value));
}
