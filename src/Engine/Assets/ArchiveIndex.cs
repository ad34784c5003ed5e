using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The index of an asset archive, stored as <see cref="FileName"/> inside the archive's zip: the archive's name,
/// its variant and every asset with its type, zip entry, type-specific properties and sub-assets.
/// The packer writes it and <see cref="AssetArchive"/> reads it; nothing else touches the format.
/// </summary>
public sealed class ArchiveIndex
{
    /// <summary>Name of the index entry inside the zip.</summary>
    public const string FileName = "archive.json";

    /// <summary>The format version this build reads and writes.</summary>
    public const int CurrentFormat = 1;

    [JsonPropertyName("format")]
    public int Format { get; set; } = CurrentFormat;

    /// <summary>The archive's name, e.g. "bootstrap/bootstrap.zbk" (with its variant suffix when it has one).</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("variant")]
    public string Variant { get; set; } = "";

    /// <summary>Assets in archive order.</summary>
    [JsonPropertyName("assets")]
    public List<ArchiveIndexEntry> Assets { get; set; } = new();

    public byte[] ToJsonBytes() => JsonSerializer.SerializeToUtf8Bytes(this, ArchiveIndexJson.Default.ArchiveIndex);

    /// <summary>Parses and checks an index; throws <see cref="InvalidDataException"/> with the reason when it is not one.</summary>
    public static ArchiveIndex Parse(ReadOnlySpan<byte> json)
    {
        ArchiveIndex? index;
        try
        {
            index = Read(ArchiveJson.ReadDocument(json, MaxDepth));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{FileName} is not valid JSON: {e.Message}", e);
        }
        if (index is null) throw new InvalidDataException($"{FileName} is empty.");
        index.Validate();
        return index;
    }

    // The written form's nesting limit: an index holds assets holding sub-assets with their properties.
    internal const int MaxDepth = 32;

    private static ArchiveIndex? Read(JsonElement root)
    {
        if (ArchiveJson.IsNull(root)) return null;
        ArchiveJson.ExpectObject(root, "The index");
        var index = new ArchiveIndex();
        foreach (var member in root.EnumerateObject())
        {
            var value = member.Value;
            if (member.NameEquals("format"u8)) index.Format = ArchiveJson.Int32(value, "\"format\"");
            else if (member.NameEquals("name"u8)) index.Name = ArchiveJson.String(value, "\"name\"")!;
            else if (member.NameEquals("variant"u8)) index.Variant = ArchiveJson.String(value, "\"variant\"")!;
            else if (member.NameEquals("assets"u8)) index.Assets = ReadEntries(value, "\"assets\"")!;
        }
        return index;
    }

    private static List<ArchiveIndexEntry>? ReadEntries(JsonElement value, string what)
    {
        if (ArchiveJson.IsNull(value)) return null;
        ArchiveJson.ExpectArray(value, what);
        var entries = new List<ArchiveIndexEntry>(value.GetArrayLength());
        foreach (var item in value.EnumerateArray()) entries.Add(ReadEntry(item)!);
        return entries;
    }

    private static ArchiveIndexEntry? ReadEntry(JsonElement value)
    {
        if (ArchiveJson.IsNull(value)) return null;
        ArchiveJson.ExpectObject(value, "An asset");
        var entry = new ArchiveIndexEntry();
        foreach (var member in value.EnumerateObject())
        {
            var v = member.Value;
            if (member.NameEquals("name"u8)) entry.Name = ArchiveJson.String(v, "An asset's \"name\"")!;
            else if (member.NameEquals("type"u8)) entry.Type = ArchiveJson.String(v, "An asset's \"type\"")!;
            else if (member.NameEquals("entry"u8)) entry.Entry = ArchiveJson.String(v, "An asset's \"entry\"");
            else if (member.NameEquals("properties"u8)) entry.Properties = ArchiveJson.IsNull(v) ? null : v;
            else if (member.NameEquals("subAssets"u8)) entry.SubAssets = ReadEntries(v, "An asset's \"subAssets\"");
        }
        return entry;
    }

    private void Validate()
    {
        if (Format != CurrentFormat)
            throw new InvalidDataException($"{FileName} has format {Format}; this build reads format {CurrentFormat}.");
        if (string.IsNullOrEmpty(Name)) throw new InvalidDataException($"{FileName} names no archive.");
        Assets ??= new List<ArchiveIndexEntry>();
        var names = new HashSet<(string, string)>();
        foreach (var asset in Assets)
        {
            if (asset is null || string.IsNullOrEmpty(asset.Name) || string.IsNullOrEmpty(asset.Type))
                throw new InvalidDataException($"{FileName} holds an asset without a name or type.");
            if (!names.Add((asset.Name, asset.Type)))
                throw new InvalidDataException($"{FileName} lists the {asset.Type} asset '{asset.Name}' twice.");
            asset.SubAssets ??= new List<ArchiveIndexEntry>();
            foreach (var sub in asset.SubAssets)
                if (sub is null || string.IsNullOrEmpty(sub.Name) || string.IsNullOrEmpty(sub.Type))
                    throw new InvalidDataException($"{FileName}: a sub-asset of '{asset.Name}' has no name or type.");
        }
    }
}

/// <summary>The index's written form (the packer's), generated at build time; reading goes through <see cref="ArchiveJson"/>.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, MaxDepth = global::Engine.ArchiveIndex.MaxDepth)]
[JsonSerializable(typeof(ArchiveIndex))]
internal sealed partial class ArchiveIndexJson : JsonSerializerContext;
