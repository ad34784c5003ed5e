using System.Text.Json;
using System.Text.Json.Serialization;

namespace Packer;

/// <summary>One asset of a source index: name, type, source file, properties and sub-assets (sprites of an atlas).</summary>
public sealed class PackAsset
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("type")]
    public string Type { get; set; } = "";

    [JsonPropertyName("file")]
    public string? File { get; set; }

    [JsonPropertyName("properties")]
    public JsonElement? Properties { get; set; }

    [JsonPropertyName("subAssets")]
    public List<PackAsset>? SubAssets { get; set; }
}
