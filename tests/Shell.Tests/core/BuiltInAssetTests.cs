/*
 * Checks that GameConfig and KeyVData load from the resource archive in the streaming assets
 * folder. Each test writes a small zip with an index, then reads the static accessors. Both
 * classes keep their loaded instance in a static field, so these fields are cleared before and
 * after each test; otherwise one test would see another's data.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class BuiltInAssetTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public BuiltInAssetTests()
    {
        GameConfig.m_localConfig = null;
        KeyVData.m_instance = null;
    }

    public void Dispose()
    {
        GameConfig.m_localConfig = null;
        KeyVData.m_instance = null;
        _rt.Dispose();
    }

    private static void WriteResources(string path, params (string Name, string DataType, string Json)[] assets)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var index = new ArchiveIndex { Name = "resources" };
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, dataType, json) in assets)
        {
            var entry = zip.CreateEntry(name + ".json");
            // The entry stream must be closed before the next entry is opened, because a zip in
            // Create mode allows one open entry at a time.
            using (var s = entry.Open()) s.Write(Encoding.UTF8.GetBytes(json));
            index.Assets.Add(new ArchiveIndexEntry
            {
                Name = name,
                Type = "data",
                Entry = name + ".json",
                Properties = System.Text.Json.JsonDocument.Parse($"{{\"dataType\":\"{dataType}\"}}").RootElement.Clone(),
            });
        }
        // The index goes in last, once the loop has collected its entries. It is declared after
        // the zip, so it is disposed first and the archive is completed around it.
        using var idx = zip.CreateEntry(ArchiveIndex.FileName).Open();
        idx.Write(index.ToJsonBytes());
    }

    [Fact]
    public void Config_and_key_material_come_from_the_built_in_resources()
    {
        WriteResources(Path.Combine(Application.StreamingAssetsPath, Resources.ArchiveFileName),
            ("config", "GameConfig", """{ "m_subVersion": "2", "m_resVersion": "", "m_assetDomain": "http://127.0.0.1:7700/", "m_platform": "official", "m_scriptSigningKey": "<RSAKeyValue/>" }"""),
            ("des", "KeyVData", """{ "KEY": "zpvYrr1qqV9kHs1gO7AS3g==", "IV": "iDcZwwOD/tk0LNeqkFh+zw==", "version": "1" }"""));

        var config = GameConfig.localConfig;
        Assert.NotNull(config);
        Assert.Equal("official", config!.platform);
        Assert.Equal("2", config.subVersion);
        Assert.Equal("", config.resVersion);
        Assert.Equal("http://127.0.0.1:7700/", config.assetDomain);
        Assert.Equal("<RSAKeyValue/>", config.m_scriptSigningKey);
        // A second read returns the same object, so a successful load is kept.
        Assert.Same(config, GameConfig.localConfig);

        var keys = KeyVData.Instance;
        Assert.NotNull(keys);
        // The key and vector are base64 in the JSON, and 24 characters ending in "==" decode to 16
        // bytes.
        Assert.Equal(16, keys!.KEY.Length);
        Assert.Equal(16, keys.IV.Length);
        Assert.Equal("1", keys.version);
        // Key text must not leak into logs through ToString.
        Assert.DoesNotContain("zpvY", keys.ToString());
    }

    [Fact]
    public void Missing_resources_give_none_and_are_tried_again()
    {
        // A failed load must not be remembered, or the archive written next would go unnoticed.
        Assert.Null(GameConfig.localConfig);
        Assert.Null(KeyVData.Instance);
        WriteResources(Path.Combine(Application.StreamingAssetsPath, Resources.ArchiveFileName),
            ("des", "KeyVData", """{ "KEY": "zpvYrr1qqV9kHs1gO7AS3g==", "IV": "iDcZwwOD/tk0LNeqkFh+zw==" }"""));
        Assert.NotNull(KeyVData.Instance);
        // This archive holds only the key asset, so the config is still missing.
        Assert.Null(GameConfig.localConfig);
    }
}
