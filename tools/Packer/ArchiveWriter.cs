using System.IO.Compression;
using Engine;

namespace Packer;

/// <summary>
/// Writes one archive: the index plus one zip entry per asset. Output is deterministic (entries in index order,
/// fixed timestamps), so unchanged content gives identical files.
/// </summary>
public sealed class ArchiveWriter
{
    private static readonly DateTimeOffset s_timestamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly HashSet<string> s_storedTypes = new(StringComparer.Ordinal)
    {
        AssetTypeNames.Texture, AssetTypeNames.AudioClip, AssetTypeNames.Video,
    };

    private readonly ArchiveIndex _index;
    private readonly List<(string Entry, byte[] Bytes, bool Store)> _entries = new();

    public ArchiveWriter(string name, string variant = "")
    {
        _index = new ArchiveIndex { Name = name, Variant = variant };
    }

    public ArchiveIndex Index => _index;

    /// <summary>Stores every asset entry uncompressed (the index stays compressed).</summary>
    public bool StoreAll { get; init; }

    /// <summary>Adds an asset with its bytes (null for assets made from properties alone); returns its index entry.</summary>
    public ArchiveIndexEntry Add(string name, string type, byte[]? bytes, string extension = "", System.Text.Json.JsonElement? properties = null)
    {
        var entry = new ArchiveIndexEntry { Name = name, Type = type, Properties = properties, SubAssets = new() };
        if (bytes is not null)
        {
            entry.Entry = $"assets/{_entries.Count}{extension}";
            _entries.Add((entry.Entry, bytes, StoreAll || s_storedTypes.Contains(type)));
        }
        _index.Assets.Add(entry);
        return entry;
    }

    /// <summary>The archive's bytes.</summary>
    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, ArchiveIndex.FileName, _index.ToJsonBytes(), CompressionLevel.Optimal);
            foreach (var (entry, bytes, store) in _entries)
                Write(zip, entry, bytes, store ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        }
        return buffer.ToArray();
    }

    private static void Write(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var e = zip.CreateEntry(name, level);
        e.LastWriteTime = s_timestamp;
        using var s = e.Open();
        s.Write(bytes);
    }
}
