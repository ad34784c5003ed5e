using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One archive of the manifest: its name, its variant (empty for none) and its direct dependencies.</summary>
public sealed record ManifestArchive(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("variant")] string? Variant,
    [property: JsonPropertyName("dependencies")] string[]? Dependencies);
