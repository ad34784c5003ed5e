/*
 * Packs a small host/ folder and checks the tree that comes out: patch zips, an app package and
 * config files with the patches' hashes filled in. The constructor writes a valid set of files,
 * and each test then packs it as it stands or first overwrites one file to break it. The hashes in
 * the configs are compared with ones computed here from the zips on disk and, in the last test,
 * from a download through the running host. Nothing is packed in the constructor, so every test
 * calls Pack itself.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine;
using Engine.Http;
using Packer;

namespace Tools.Tests.Packer;

/// <summary>The asset host's tree built from a content folder's host/ folder.</summary>
public sealed class HostTreeTests : IDisposable
{
    /// <summary>
    /// The values show up in the output paths: versionCode 1006 gives the folder android1006, the
    /// kind and version give res_2_8.zip and data_3.zip, and the package name gives shell_1007.apk.
    /// </summary>
    private const string HostIndexText = """
        {
          "versionCode": 1006,
          "configs": ["config.json", "config_review.json"],
          "patches": [
            { "kind": "res", "version": "2_8", "content": "patches/res" },
            { "kind": "data", "version": "3", "content": "patches/data", "fillerBytes": 100000 }
          ],
          "appPackage": { "name": "shell_1007" }
        }
        """;

    private readonly PackFixture _pack = new();

    public HostTreeTests()
    {
        // In "3|2_8" the data version stands before the bar and the resource version after it. The
        // review config names no patch at all, so it serves as the case that must get no hash.
        _pack.With("host/host.json", HostIndexText)
            .With("host/config.json", """{ "port": 7701, "android": { "update": "1", "1006": "3|2_8" }, "official": { "1006": "2_8" } }""")
            .With("host/config_review.json", """{ "android": { "update": "0" } }""")
            .With("host/patches/res/lua/pack.json", """{ "archive": "lua.zbk", "listed": false, "scripts": "src", "encryptWith": "des.json" }""")
            .With("host/patches/res/lua/src/main.lua", "print('patched')")
            .With("host/patches/res/lua/des.json", """{ "KEY": "zpvYrr1qqV9kHs1gO7AS3g==", "IV": "iDcZwwOD/tk0LNeqkFh+zw==" }""")
            .With("host/patches/data/note/pack.json", """{ "archive": "notes/note.zbk", "assets": [ { "name": "note", "type": "text", "file": "note.txt" } ] }""")
            .With("host/patches/data/note/note.txt", "data patch 3");
    }

    public void Dispose() => _pack.Dispose();

    private string HostFile(string path) => _pack.OutputFile(Path.Combine("host", path));

    [Fact]
    public void Patches_are_zips_of_platform_archives_with_their_SHA_256_in_every_config_section_that_names_them()
    {
        _pack.Pack();

        var config = JsonNode.Parse(File.ReadAllText(HostFile("config.json")))!;
        string res = Sha256(HostFile("android1006/res_2_8.zip"));
        string data = Sha256(HostFile("android1006/data_3.zip"));
        // The source config has no hash fields, so finding them here shows that the packer added
        // them.
        Assert.Equal((res, data), ((string)config["android"]!["resSha256"]!, (string)config["android"]!["dataSha256"]!));
        Assert.Equal(res, (string)config["official"]!["resSha256"]!);
        Assert.Null(config["official"]!["dataSha256"]); // "2_8" alone names the resource patch only
        Assert.Equal(7701, (int)config["port"]!);
        Assert.Null(JsonNode.Parse(File.ReadAllText(HostFile("config_review.json")))!["android"]!["resSha256"]);

        // The order of entries is compared too. The script archive brings its signature file with
        // it, while the plain archive below has none.
        Assert.Equal(["lua.zbk", "lua.zbk.sig"], EntryNames(HostFile("android1006/res_2_8.zip")));
        Assert.Equal(["filler/data_3.bin", "notes/note.zbk"], EntryNames(HostFile("android1006/data_3.zip")));
        Assert.True(new FileInfo(HostFile("android1006/data_3.zip")).Length > 100_000, "the filler is stored, not squeezed");
        Assert.True(File.Exists(HostFile("shell_1007.apk")));
        Assert.False(Directory.Exists(_pack.OutputFile("android/notes")), "patch content stays out of the shipped folder");
    }

    [Fact]
    public void The_patched_script_archive_carries_a_signature_that_the_built_in_key_accepts()
    {
        _pack.Pack();

        using var zip = ZipFile.OpenRead(HostFile("android1006/res_2_8.zip"));
        var archive = Read(zip.GetEntry("lua.zbk")!);
        var signature = Read(zip.GetEntry("lua.zbk.sig")!);
        Assert.True(ArchiveSignature.Verify(archive, signature, PackFixture.PublicKey));
        // Flips one bit of the last byte: the signature must then fail, which shows that Verify
        // really depends on the archive's content.
        archive[^1] ^= 1;
        Assert.False(ArchiveSignature.Verify(archive, signature, PackFixture.PublicKey));
    }

    [Fact]
    public void A_rebuild_gives_the_same_bytes_and_leaves_the_files_untouched_and_drops_stale_patches()
    {
        _pack.Pack();
        string path = HostFile("android1006/data_3.zip");
        var bytes = File.ReadAllBytes(path);
        // A fixed marker time. Had the second Pack written the file again, even with equal bytes,
        // the time would have changed.
        var written = new DateTime(2026, 2, 2, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(path, written);
        // Stands for a patch that host.json does not list; the next Pack must delete it.
        File.WriteAllBytes(HostFile("android1006/data_1.zip"), [1, 2, 3]);

        _pack.Pack();

        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        Assert.False(File.Exists(HostFile("android1006/data_1.zip")));
    }

    /// <summary>
    /// Each row replaces one file of the valid set and gives a part of the expected message. The
    /// first asks for data patch 4 where only 3 is built, and the version "../1" could not be used
    /// safely as part of a file name.
    /// </summary>
    [Theory]
    [InlineData("host/config.json", """{ "android": { "1006": "4|2_8" } }""", "data patch 4")]
    [InlineData("host/config.json", "[1]", "one JSON object")]
    [InlineData("host/host.json", """{ "versionCode": 1006, "patches": [ { "kind": "code", "version": "1", "content": "x" } ] }""", "\"res\" or \"data\"")]
    [InlineData("host/host.json", """{ "versionCode": 1006, "patches": [ { "kind": "res", "version": "../1", "content": "x" } ] }""", "file name")]
    [InlineData("host/host.json", """{ "patches": [] }""", "versionCode")]
    [InlineData("host/patches/data/note/pack.json", """{ "archive": "r", "output": "resources.zbk" }""", "platform folder only")]
    public void Bad_host_content_is_a_clear_error(string file, string text, string message)
    {
        // Overwrites the good file written by the constructor, so the rest of the content stays
        // valid and the error can only come from this one.
        _pack.With(file, text);

        var e = Assert.Throws<PackException>(() => _pack.Pack());
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public async Task The_host_serves_the_built_tree_and_a_download_matches_the_config_hash()
    {
        _pack.Pack();
        // Started after Pack, because it serves the folder that Pack has just built.
        await using var host = await DevHost.AssetHost.AssetHost.StartAsync(_pack.OutputFile("host"));

        var config = JsonNode.Parse(File.ReadAllText(HostFile("config.json")))!;
        using var body = BackgroundHttp.Get(host.Url("android1006/data_3.zip"), TimeSpan.FromSeconds(20));
        var bytes = new MemoryStream();
        body.Stream.CopyTo(bytes);

        // Hashes the bytes that arrived over HTTP, so this is the same check a client can make
        // from the config alone.
        Assert.Equal((string)config["android"]!["dataSha256"]!, Convert.ToHexStringLower(SHA256.HashData(bytes.ToArray())));
    }

    private static string Sha256(string path) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));

    private static string[] EntryNames(string zipPath)
    {
        // Names come back in the order of the zip's directory, unsorted, and the callers rely on
        // that.
        using var zip = ZipFile.OpenRead(zipPath);
        return zip.Entries.Select(e => e.FullName).ToArray();
    }

    /// <summary>
    /// Unpacks the whole entry into an array of its own, which the signature test can then alter
    /// without touching the zip.
    /// </summary>
    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var into = new MemoryStream();
        stream.CopyTo(into);
        return into.ToArray();
    }
}
