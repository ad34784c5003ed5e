using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One asset of an <see cref="ArchiveIndex"/>: name, type (see <see cref="AssetTypeNames"/>), zip entry and properties.</summary>
public sealed class ArchiveIndexEntry
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("type")]
    public string Type { get; set; } = "";

    /// <summary>The zip entry holding the asset's bytes; null for assets made from properties alone (shaders, sprites).</summary>
    [JsonPropertyName("entry")]
    public string? Entry { get; set; }

    /// <summary>Type-specific settings: a sprite's rect and pivot, a data asset's type, a shader's id.</summary>
    [JsonPropertyName("properties")]
    public JsonElement? Properties { get; set; }

    /// <summary>Assets made from this one (the sprites of an atlas texture).</summary>
    [JsonPropertyName("subAssets")]
    public List<ArchiveIndexEntry>? SubAssets { get; set; }

    /// <summary>A text property, or null when absent or not a text.</summary>
    public string? GetString(string property) =>
        Properties is { ValueKind: JsonValueKind.Object } p && p.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()
            : null;

    /// <summary>A property's value, or null when absent.</summary>
    public JsonElement? GetProperty(string property) =>
        Properties is { ValueKind: JsonValueKind.Object } p && p.TryGetProperty(property, out var v) ? v : null;
}
