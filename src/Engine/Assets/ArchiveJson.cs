using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the archive formats' JSON (index, manifest) straight from the document, without the serializer: the
/// first archive opened at start-up then sets up no serializer metadata. The shapes follow what the serializer
/// accepted: unknown members are skipped, a repeated member keeps its last value, JSON null reads as absent, and
/// a value of the wrong kind throws <see cref="JsonException"/>.
/// </summary>
internal static class ArchiveJson
{
    /// <summary>The single JSON value that fills <paramref name="json"/>; throws <see cref="JsonException"/> otherwise.</summary>
    public static JsonElement ReadDocument(ReadOnlySpan<byte> json, int maxDepth)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = maxDepth });
        var root = JsonElement.ParseValue(ref reader);
        if (reader.Read()) throw new JsonException("Data follows the JSON value.");
        return root;
    }

    public static bool IsNull(JsonElement value) => value.ValueKind == JsonValueKind.Null;

    public static void ExpectObject(JsonElement value, string what)
    {
        if (value.ValueKind != JsonValueKind.Object) throw new JsonException($"{what} is not an object.");
    }

    public static void ExpectArray(JsonElement value, string what)
    {
        if (value.ValueKind != JsonValueKind.Array) throw new JsonException($"{what} is not an array.");
    }

    public static string? String(JsonElement value, string what) => value.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => value.GetString(),
        _ => throw new JsonException($"{what} is not a text."),
    };

    public static int Int32(JsonElement value, string what) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) ? n : throw new JsonException($"{what} is not a whole number.");
}
