using System.Text.Json;
using System.Text.Json.Serialization;

namespace Packer;

/// <summary>
/// A folder's source index, <see cref="FileName"/>: the archive it builds and the files that go into it.
/// Paths are relative to the folder holding the index.
/// </summary>
public sealed class PackSource
{
    public const string FileName = "pack.json";

    /// <summary>The archive's name ("bootstrap/bootstrap.zbk"); with a variant the name gets "." + variant.</summary>
    [JsonPropertyName("archive")]
    public string Archive { get; set; } = "";

    [JsonPropertyName("variant")]
    public string Variant { get; set; } = "";

    /// <summary>Output path below the output folder; default "android/" + the archive's name.</summary>
    [JsonPropertyName("output")]
    public string? Output { get; set; }

    /// <summary>Whether the root manifest lists this archive (default true).</summary>
    [JsonPropertyName("listed")]
    public bool Listed { get; set; } = true;

    /// <summary>Direct dependencies besides the archives that the assets' references name.</summary>
    [JsonPropertyName("dependencies")]
    public List<string> Dependencies { get; set; } = new();

    /// <summary>Whether this is the root archive, which carries the manifest of every listed archive.</summary>
    [JsonPropertyName("rootManifest")]
    public bool RootManifest { get; set; }

    /// <summary>A folder of Lua modules: one text asset per ".lua" file, named by module path with '.' and '/' as '_'.</summary>
    [JsonPropertyName("scripts")]
    public string? Scripts { get; set; }

    /// <summary>A key-material file (JSON with Base64 "KEY" and "IV"): the whole archive is encrypted and signed.</summary>
    [JsonPropertyName("encryptWith")]
    public string? EncryptWith { get; set; }

    /// <summary>A data asset of this archive that receives the signing public key in one of its fields.</summary>
    [JsonPropertyName("signingKeyField")]
    public SigningKeyField? SigningKeyField { get; set; }

    [JsonPropertyName("assets")]
    public List<PackAsset> Assets { get; set; } = new();

    /// <summary>The archive's full name, variant included.</summary>
    [JsonIgnore]
    public string FullName => Variant.Length == 0 ? Archive : Archive + "." + Variant;

    [JsonIgnore]
    public string OutputPath => Output ?? "android/" + FullName;

    /// <summary>The folder the index was read from.</summary>
    [JsonIgnore]
    public string Folder { get; private set; } = "";

    private static readonly JsonSerializerOptions s_options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static PackSource Read(string path)
    {
        PackSource? source;
        try
        {
            source = JsonSerializer.Deserialize<PackSource>(File.ReadAllBytes(path), s_options);
        }
        catch (JsonException e)
        {
            throw new PackException($"{path}: not a valid source index: {e.Message}");
        }
        if (source is null || string.IsNullOrEmpty(source.Archive)) throw new PackException($"{path}: \"archive\" is required.");
        source.Folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        source.Dependencies ??= new();
        source.Assets ??= new();
        return source;
    }
}
