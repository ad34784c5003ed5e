/*
 * Pins down how ArchiveIndex.Parse treats UTF-8 JSON, from outright refusal to leniency. An index
 * with a wrong shape or a broken rule must end in InvalidDataException with a telling message,
 * while unknown members and nulls must pass. The round trip feeds the output of ToJsonBytes back
 * into Parse, so a field lost on either side shows. Each test parses its own text and shares no
 * state.
 */
using System.Text;

namespace Engine.Tests.Assets;

public sealed class ArchiveIndexTests
{
    /// <summary>
    /// "not valid JSON" also covers well-formed text of the wrong type, such as a number for assets
    /// or 1.5 for format. A document that is just null counts as empty, but zero bytes do not, and
    /// a null asset is reported as one without a name.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 2, "name": "a", "assets": [] }""", "format 2")]
    [InlineData("""{ "format": 1, "assets": [] }""", "names no archive")]
    [InlineData("""{ "format": 1, "name": "a", "assets": [ { "name": "x", "type": "text" }, { "name": "x", "type": "text" } ] }""", "twice")]
    [InlineData("""{ "format": 1, "name": "a", "assets": [ { "name": "", "type": "text" } ] }""", "without a name")]
    [InlineData("""{ "format": 1, "name": "a", "assets": [ { "name": "x", "type": "texture", "subAssets": [ { "name": "s" } ] } ] }""", "sub-asset")]
    [InlineData("""{ "format": 1, "name": "a", "assets": 5 }""", "not valid JSON")]
    [InlineData("null", "empty")]
    [InlineData("", "not valid JSON")]
    [InlineData("""{ "format": "1", "name": "a" }""", "not valid JSON")]
    [InlineData("""{ "format": 1.5, "name": "a" }""", "not valid JSON")]
    [InlineData("""{ "format": 1, "name": 7 }""", "not valid JSON")]
    [InlineData("""{ "format": 1, "name": "a", "assets": [ 3 ] }""", "not valid JSON")]
    [InlineData("""{ "format": 1, "name": "a", "assets": [ null ] }""", "without a name")]
    [InlineData("""{ "format": 1, "name": "a", "assets": [ { "name": "x", "type": "text", "subAssets": {} } ] }""", "not valid JSON")]
    [InlineData("""{ "format": 1, "name": "a" } { }""", "not valid JSON")]
    [InlineData("""[ 1 ]""", "not valid JSON")]
    public void BadIndexIsRefusedWithTheReason(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => ArchiveIndex.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void IndexRoundTripsWithPropertiesAndSubAssets()
    {
        var index = ArchiveIndex.Parse("""
            { "format": 1, "name": "ui.hd", "variant": "hd", "assets": [
              { "name": "atlas", "type": "texture", "entry": "assets/0.png",
                "subAssets": [ { "name": "s", "type": "sprite", "properties": { "rect": [0, 0, 1, 1] } } ] } ] }
            """u8);
        var back = ArchiveIndex.Parse(index.ToJsonBytes());
        Assert.Equal(("ui.hd", "hd"), (back.Name, back.Variant));
        var sub = Assert.Single(back.Assets[0].SubAssets!);
        Assert.Equal(4, sub.GetProperty("rect")!.Value.GetArrayLength());
        // The property exists but holds an array, so the string getter gives null instead of
        // throwing.
        Assert.Null(sub.GetString("rect"));
    }

    [Fact]
    public void UnknownMembersAreSkippedAndNullsReadAsAbsent()
    {
        // The name appears twice here, and the later "a" must win over "first".
        var index = ArchiveIndex.Parse("""
            { "format": 1, "name": "first", "extra": { "deep": [1, 2] }, "name": "a", "variant": null, "assets": [
              { "name": "x", "type": "text", "entry": null, "properties": null, "subAssets": null, "future": true } ] }
            """u8);
        Assert.Equal("a", index.Name);
        var asset = Assert.Single(index.Assets);
        Assert.Equal(("x", "text"), (asset.Name, asset.Type));
        Assert.Null(asset.Entry);
        Assert.Null(asset.Properties);
        // Unlike entry and properties, a null subAssets reads as an empty list, not as null.
        Assert.Empty(asset.SubAssets!);
        Assert.Null(index.Variant);
    }
}
