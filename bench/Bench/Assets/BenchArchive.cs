using System.IO.Compression;
using System.Text.Json;
using Engine;

namespace Bench.Assets;

/// <summary>Writes an archive of scene-object templates, each a root with a few children, into the shipped folder.</summary>
internal static class BenchArchive
{
    public const string Name = "bench.zbk";

    /// <summary>The archive's path: the shipped folder's platform folder, where the archive search ends.</summary>
    public static string Write(IReadOnlyList<string> templates, int childrenEach)
    {
        var path = Path.Combine(Application.StreamingAssetsPath, "android", Name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var index = new ArchiveIndex { Name = Name };
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var name in templates)
        {
            var tree = new
            {
                name,
                children = Enumerable.Range(0, childrenEach).Select(i => new { name = "part" + i, layer = 3 }).ToArray(),
            };
            var entry = zip.CreateEntry(name + ".json", CompressionLevel.Fastest);
            using (var s = entry.Open()) JsonSerializer.Serialize(s, tree);
            index.Assets.Add(new ArchiveIndexEntry { Name = name, Type = AssetTypeNames.Template, Entry = name + ".json" });
        }
        using var idx = zip.CreateEntry(ArchiveIndex.FileName).Open();
        idx.Write(index.ToJsonBytes());
        return path;
    }
}
