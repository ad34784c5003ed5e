/*
 * Checks that the packer refuses faulty source content with a PackException whose message names
 * the cause, and that it copes with repeated runs and leftover output. Each test writes a small
 * content tree through PackFixture, calls Pack, and inspects the message or the files. Nothing is
 * shared between tests but the fixture's signing key, so they can run in any order.
 */
using Packer;

namespace Tools.Tests.Packer;

public sealed class PackerContentErrorTests
{
    /// <summary>
    /// Columns are a label, the text of a/pack.json, the text of a/x.txt, and a fragment the
    /// message must contain. x.txt is written for each row, even where the index does not use it,
    /// so the missing-file row has to name nope.txt instead.
    /// </summary>
    public static TheoryData<string, string, string, string> BadContent => new()
    {
        { "missing file", """{ "archive": "a.zbk", "assets": [ { "name": "x", "type": "text", "file": "nope.txt" } ] }""", "", "the file 'nope.txt' does not exist" },
        { "unknown type", """{ "archive": "a.zbk", "assets": [ { "name": "x", "type": "mesh", "file": "x.txt" } ] }""", "hi", "unknown asset type 'mesh'" },
        { "bad template JSON", """{ "archive": "a.zbk", "assets": [ { "name": "x", "type": "template", "file": "x.txt" } ] }""", "{ nope", "not valid JSON" },
        { "texture not PNG", """{ "archive": "a.zbk", "assets": [ { "name": "x", "type": "texture", "file": "x.txt" } ] }""", "GIF89a", "must be a PNG image" },
        { "data without type", """{ "archive": "a.zbk", "assets": [ { "name": "x", "type": "data", "file": "x.txt" } ] }""", "{}", "needs the property \"dataType\"" },
        { "shader without id", """{ "archive": "a.zbk", "assets": [ { "name": "x", "type": "shader" } ] }""", "", "needs the property \"id\"" },
        { "output outside", """{ "archive": "a.zbk", "output": "../escape.zbk", "assets": [] }""", "", "lies outside the output folder" },
        { "no archive name", """{ "assets": [] }""", "", "\"archive\" is required" },
        { "bad source index", """{ "archive": """, "", "not a valid source index" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void BadContentStopsThePackerWithTheFileAndReason(string label, string index, string file, string expected)
    {
        // The label only identifies the row in test output; the discard marks it as deliberately
        // unused.
        _ = label;
        using var pack = new PackFixture().With("a/pack.json", index).With("a/x.txt", file);
        var e = Assert.Throws<PackException>(() => pack.Pack());
        Assert.Contains(expected, e.Message);
        // Matters for the "../escape.zbk" row: resolved against the output folder Root/out it
        // would land in Root, so the refusal must come before anything is written there.
        Assert.False(File.Exists(Path.Combine(pack.Root, "escape.zbk")));
    }

    [Fact]
    public void SpriteOutsideItsTextureIsRefused()
    {
        // The rect is x, y, width, height: 2 + 4 = 6 passes the texture's width of 4, while the
        // height of 2 fits.
        using var pack = new PackFixture()
            .With("a/pack.json", """
                { "archive": "a.zbk", "assets": [ { "name": "t", "type": "texture", "file": "t.png",
                  "subAssets": [ { "name": "s", "type": "sprite", "properties": { "rect": [2, 0, 4, 2] } } ] } ] }
                """)
            .With("a/t.png", Convert.FromBase64String(SampleContent.Png4x2));
        Assert.Contains("outside its 4x2 texture", Assert.Throws<PackException>(() => pack.Pack()).Message);
    }

    [Fact]
    public void ModulesThatWouldShareAnAssetNameAreRefused()
    {
        // A folder separator becomes an underscore in the asset name, so game/ui.lua and
        // game_ui.lua both map to game_ui.
        using var pack = new PackFixture()
            .With("lua/pack.json", """{ "archive": "lua.zbk", "scripts": "src" }""")
            .With("lua/src/game/ui.lua", "return 1")
            .With("lua/src/game_ui.lua", "return 2");
        Assert.Contains("would share the asset name 'game_ui'", Assert.Throws<PackException>(() => pack.Pack()).Message);
    }

    [Fact]
    public void TwoIndexesBuildingOneArchiveAreRefused()
    {
        using var pack = new PackFixture()
            .With("a/pack.json", """{ "archive": "same.zbk" }""")
            .With("b/pack.json", """{ "archive": "same.zbk" }""");
        Assert.Contains("more than one source index", Assert.Throws<PackException>(() => pack.Pack()).Message);
    }

    [Fact]
    public void RepackingUnchangedContentGivesIdenticalFiles()
    {
        using var pack = SampleContent.Build(new PackFixture());
        // The bytes must be read into memory before the second Pack, which writes to the same
        // paths.
        var first = pack.Pack().ToDictionary(p => p, File.ReadAllBytes);
        pack.Pack();
        foreach (var (path, bytes) in first) Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void AnEarlierOutputFileWhereAFolderMustGoIsReplaced()
    {
        // The output path needs android/android to be a folder, but the lines below put a plain
        // file there, so Pack must remove it before it can create the archive.
        using var pack = new PackFixture().With("a/pack.json", """{ "archive": "a", "output": "android/android/android" }""");
        Directory.CreateDirectory(pack.OutputFile("android"));
        File.WriteAllText(pack.OutputFile("android/android"), "an earlier root archive");
        pack.Pack();
        Assert.True(File.Exists(pack.OutputFile("android/android/android")));
    }
}
