/*
 * Feeds damaged archives, entries, templates and scenes to the loader and checks that each failure
 * is a null or a failed request with a clear message, not an exception. Each test packs good
 * sample content and then alters its bytes with ZipSurgery, so only the intended damage differs.
 * Faults show up at different stages: a broken archive is refused when opened, while a broken
 * entry lets the archive open and fails only when that asset is loaded. LogCapture is created just
 * before the failing call so that its errors can be counted.
 */
using System.Text;
using Engine;

namespace Tools.Tests.Packer;

[Collection(RuntimeCollection.Name)]
public sealed class BadArchiveTests : IDisposable
{
    private readonly PackFixture _pack = SampleContent.Build(new PackFixture());
    private readonly TestRuntime _rt;

    public BadArchiveTests()
    {
        TestDecoders.Register();
        _pack.Pack();
        _rt = TestRuntime.Start();
    }

    public void Dispose()
    {
        _rt.Dispose();
        _pack.Dispose();
    }

    /// <summary>
    /// Reads the file again on each access, so every caller gets its own array.
    /// </summary>
    private byte[] Game => File.ReadAllBytes(_pack.OutputFile("android/game.zbk"));

    /// <summary>
    /// Returns game.zbk with the hero's stored JSON replaced and the other entries passed through
    /// unchanged.
    /// </summary>
    private byte[] WithHero(string json)
    {
        var entry = ZipSurgery.EntryOf(Game, "hero");
        return ZipSurgery.Rewrite(Game, (name, bytes) => name == entry ? Encoding.UTF8.GetBytes(json) : bytes);
    }

    public static TheoryData<string> BadOpens => new()
    {
        "truncated", "empty", "not a zip", "no index", "missing entry", "bad index", "bomb", "declared bomb",
    };

    [Theory]
    [MemberData(nameof(BadOpens))]
    public void BadArchiveDataOpensToNullWithAClearError(string damage)
    {
        // A Rewrite callback that returns null leaves that entry out. In "missing entry" the index
        // still names the hero, so opening must compare the index with the entries. An unknown
        // label throws, so a new case cannot pass without its damage.
        byte[] data = damage switch
        {
            "truncated" => Game[..(Game.Length / 2)],
            "empty" => Array.Empty<byte>(),
            "not a zip" => Encoding.UTF8.GetBytes("hello, this is not a zip archive at all"),
            "no index" => ZipSurgery.Rewrite(Game, (name, bytes) => name == ArchiveIndex.FileName ? null : bytes),
            "missing entry" => ZipSurgery.Rewrite(Game, (name, bytes) => name == ZipSurgery.EntryOf(Game, "hero") ? null : bytes),
            "bad index" => ZipSurgery.Rewrite(Game, (name, bytes) => name == ArchiveIndex.FileName ? "{\"format\": 1, \"assets\": ["u8.ToArray() : bytes),
            // 4 MiB of zeros in 4 KiB: far past the ratio an archive entry may claim.
            "bomb" => ZipSurgery.WithZeros(Game, "extra.bin", 4 << 20),
            // A small entry whose headers claim 200 MiB: the declared size alone is past the ratio.
            "declared bomb" => ZipSurgery.SetDeclaredSize(ZipSurgery.WithZeros(Game, "extra.bin", 1024), "extra.bin", 200u << 20),
            _ => throw new ArgumentException(damage),
        };
        using var log = new LogCapture();
        Assert.Null(AssetArchive.LoadFromMemory(data));
        // Exactly one error for each refused archive; a second line for the same fault fails the
        // test.
        var error = Assert.Single(log.Errors);
        Assert.Contains("not a valid archive", error);

        // The same bytes are then opened from a file by the asynchronous route, which must refuse
        // them for the same reason.
        var path = Path.Combine(_pack.Root, "damaged.zbk");
        File.WriteAllBytes(path, data);
        var request = AssetArchive.LoadFromFileAsync(path);
        _rt.StepUntil(() => request.IsDone, "the damaged archive's open request");
        Assert.True(request.IsDone);
        Assert.Null(request.Archive);
        Assert.Contains("not a valid archive", request.Error);
    }

    public static TheoryData<string, string> DamagedEntries => new()
    {
        { "changed stored byte", "fails its CRC-32 check" },
        { "shrunken size", "longer than its stated size" },
        { "grown size", "shorter than its stated size" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void EntriesAreCheckedAgainstTheirSizeAndCrcAsTheyAreRead(string damage, string expected)
    {
        // Plain ASCII, so its Length of 42 is also its size in bytes. The cases below then state
        // 10 bytes (too few) and 52 (too many).
        const string Json = """{ "name": "hero-with-a-long-enough-name" }""";
        var entry = ZipSurgery.EntryOf(Game, "hero");
        // Stored without compression so that the text "long-enough" appears as it is in the
        // archive, where FlipByte can find it.
        var stored = ZipSurgery.Rewrite(Game, (name, bytes) => name == entry ? Encoding.UTF8.GetBytes(Json) : bytes,
            System.IO.Compression.CompressionLevel.NoCompression);
        // The undamaged rewrite must load first; otherwise the failure below could come from the
        // rewriting itself.
        Assert.NotNull(AssetArchive.LoadFromMemory(stored)!.LoadAsset("hero", typeof(SceneObject)));
        _rt.Step();
        // The damaged copy carries the same archive name, and a second open archive of one name is
        // refused, so this one has to be closed first.
        AssetArchive.UnloadAllArchives(true);
        byte[] data = damage switch
        {
            "changed stored byte" => ZipSurgery.FlipByte(stored, "long-enough"),
            "shrunken size" => ZipSurgery.SetDeclaredSize(stored, entry, 10),
            "grown size" => ZipSurgery.SetDeclaredSize(stored, entry, (uint)Json.Length + 10),
            _ => throw new ArgumentException(damage),
        };
        // Opening succeeds here: the size and checksum of an entry's data are checked when the
        // asset is read.
        var archive = AssetArchive.LoadFromMemory(data)!;
        using var log = new LogCapture();
        Assert.Null(archive.LoadAsset("hero", typeof(SceneObject)));
        Assert.Contains(expected, Assert.Single(log.Errors));
    }

    [Fact]
    public void MissingFileGivesNullWithAnError()
    {
        using var log = new LogCapture();
        Assert.Null(AssetArchive.LoadFromFile(Path.Combine(_pack.Root, "nothing.zbk")));
        Assert.Contains("does not exist", Assert.Single(log.Errors));
    }

    /// <summary>
    /// Each row holds a label, the hero's JSON and a part of the expected error. The messages name
    /// the offending value, such as 'no/such' or 'Medium', so that a content author can find it.
    /// </summary>
    public static TheoryData<string, string, string> BadTemplates => new()
    {
        { "malformed JSON", """{ "name": "hero", "children": [ """, "not valid JSON" },
        { "unknown component", """{ "name": "hero", "components": [ { "type": "Nowhere.Missing" } ] }""", "no component type is registered as 'Nowhere.Missing'" },
        { "wrong field value", """{ "name": "hero", "components": [ { "type": "Tools.Tests.Packer.TestHolder", "fields": { "Count": "seven" } } ] }""", "expected a number" },
        { "bad reference path", """{ "name": "hero", "components": [ { "type": "Tools.Tests.Packer.TestHolder", "fields": { "Target": { "$ref": "no/such" } } } ] }""", "no Transform at the path 'no/such'" },
        { "layer out of range", """{ "name": "hero", "layer": 40 }""", "layer from 0 to 31" },
        { "unknown enum name", """{ "name": "hero", "components": [ { "type": "Tools.Tests.Packer.TestHolder", "fields": { "Mode": "Medium" } } ] }""", "'Medium' is not a value of TestMode" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void BadTemplateLoadsAsNullWithAClearErrorAndLeavesNothingBehind(string label, string json, string expected)
    {
        // The label only identifies the case in the test results; the discard marks it as used.
        _ = label;
        var archive = AssetArchive.LoadFromMemory(WithHero(json))!;
        // Counted before and after the load, so objects left over from a half-built template would
        // show as extra roots.
        int before = SceneManager.ActiveScene.GetRootObjects().Length;
        using var log = new LogCapture();
        Assert.Null(archive.LoadAsset("hero", typeof(SceneObject)));
        Assert.Contains(expected, Assert.Single(log.Errors));
        Assert.Equal(before, SceneManager.ActiveScene.GetRootObjects().Length);
        // Has no assertion of its own: the runtime must simply get through a step after the failed
        // load without throwing.
        _rt.Step();
    }

    [Fact]
    public void WrongTypeAskedGivesNullWithAClearError()
    {
        var common = AssetArchive.LoadFromFile(_pack.OutputFile("android/common.zbk"))!;
        using var log = new LogCapture();
        Assert.Null(common.LoadAsset("greeting", typeof(SceneObject)));
        Assert.Null(common.LoadAsset<TestSettings>("atlas"));
        Assert.Null(common.LoadAsset<TextAsset>("nothing"));
        // Collection needs exactly three errors in the order of the calls, one for each failed
        // load.
        Assert.Collection(log.Errors,
            e => Assert.Contains("'greeting' of archive 'common.zbk' is a text (TextAsset), not a SceneObject", e),
            e => Assert.Contains("is a texture (Texture2D), not a TestSettings", e),
            e => Assert.Contains("holds no asset named 'nothing'", e));
    }

    [Fact]
    public void DamagedEntryDataFailsOnlyThatAsset()
    {
        // Only the entry of "settings" is replaced, so "greeting" must still load from the same
        // archive afterwards.
        var entry = ZipSurgery.EntryOf(File.ReadAllBytes(_pack.OutputFile("android/common.zbk")), "settings");
        var data = ZipSurgery.Rewrite(File.ReadAllBytes(_pack.OutputFile("android/common.zbk")),
            (name, bytes) => name == entry ? "{ \"KEY\": \"not base64!\" }"u8.ToArray() : bytes);
        var common = AssetArchive.LoadFromMemory(data)!;
        using var log = new LogCapture();
        Assert.Null(common.LoadAsset<TestSettings>("settings"));
        Assert.Contains("not valid Base64", Assert.Single(log.Errors));
        Assert.NotNull(common.LoadAsset<TextAsset>("greeting"));
    }

    [Fact]
    public void BadSceneFailsItsLoadWithAnErrorAndNoHalfBuiltObjects()
    {
        var entry = ZipSurgery.EntryOf(Game, "level1");
        // The first root is valid and the second is not, so the loader has already met a good
        // object when it fails. That object must not stay in the scene either.
        var data = ZipSurgery.Rewrite(Game, (name, bytes) => name == entry
            ? """{ "roots": [ { "name": "ok" }, { "name": "bad", "components": [ { "type": "Nowhere.Missing" } ] } ] }"""u8.ToArray()
            : bytes);
        // Opened only to make "level1" available to the scene manager.
        AssetArchive.LoadFromMemory(data);
        using var log = new LogCapture();
        var op = SceneManager.LoadSceneAsync("level1");
        _rt.Step();
        Assert.True(op.IsDone);
        // The failure reaches the caller through the operation, which still counts as done, so
        // code waiting on IsDone does not hang.
        Assert.Contains("Nowhere.Missing", op.Error);
        Assert.NotEmpty(log.Errors);
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());
    }
}
