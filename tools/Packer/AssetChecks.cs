/*
 * Validates an asset's content against its type and turns what does not fit into a PackException
 * that starts with the caller's "where" text. Check picks the test by type name and works on the
 * bytes and properties, while CheckSprite needs a texture size, which ContentBuilder gets from
 * ImageSize and passes in. The class holds no state, and nothing it reads is kept: the checks are
 * run for their exceptions.
 */
using System.Text.Json;
using Engine;
using StbImageSharp;

namespace Packer;

/// <summary>Checks each asset's bytes as the reader will see them, so bad content fails at pack time.</summary>
public static class AssetChecks
{
    /// <summary>Throws <see cref="PackException"/> naming <paramref name="where"/> when the bytes do not fit the type.</summary>
    public static void Check(string type, byte[]? bytes, JsonElement? properties, string where)
    {
        switch (type)
        {
            case AssetTypeNames.Template or AssetTypeNames.Scene or AssetTypeNames.Manifest:
                // Parsing is done just to prove the JSON is well formed, so the document is
                // disposed at once. Default parser options apply: comments and trailing commas are
                // refused.
                ParseJson(Need(bytes, where), where).Dispose();
                break;
            case AssetTypeNames.Data:
                ParseJson(Need(bytes, where), where).Dispose();
                if (string.IsNullOrEmpty(Text(properties, "dataType")))
                    throw new PackException($"{where}: a data asset needs the property \"dataType\".");
                break;
            case AssetTypeNames.Texture:
                ImageSize(Need(bytes, where), where);
                break;
            case AssetTypeNames.AudioClip:
                var audio = Need(bytes, where);
                // A RIFF file has "RIFF" at 0, a size at 4 to 7 and the form name at 8, hence the
                // 12-byte minimum, tested first because slicing a shorter array would throw.
                bool wav = audio.Length >= 12 && audio.AsSpan(0, 4).SequenceEqual("RIFF"u8) && audio.AsSpan(8, 4).SequenceEqual("WAVE"u8);
                bool ogg = audio.AsSpan().StartsWith("OggS"u8);
                if (!wav && !ogg) throw new PackException($"{where}: an audio clip must be WAV or Ogg Vorbis.");
                break;
            case AssetTypeNames.Font:
                if (!Font.LooksLikeFont(Need(bytes, where))) throw new PackException($"{where}: not a TrueType or OpenType font.");
                break;
            case AssetTypeNames.Shader:
                if (string.IsNullOrEmpty(Text(properties, "id"))) throw new PackException($"{where}: a shader needs the property \"id\".");
                break;
            case AssetTypeNames.Text or AssetTypeNames.Video:
                Need(bytes, where);
                break;
            case AssetTypeNames.Sprite:
                break;
            default:
                throw new PackException($"{where}: unknown asset type '{type}'.");
        }
    }

    /// <summary>Checks a sprite's "rect" [x, y, w, h] lies inside its texture of the given size.</summary>
    public static void CheckSprite(JsonElement? properties, (int Width, int Height) texture, string where)
    {
        // The kinds are tested before the calls that depend on them: TryGetProperty throws on a
        // non-object and GetArrayLength on a non-array. Null properties fail the first test.
        if (properties?.ValueKind != JsonValueKind.Object || !properties.Value.TryGetProperty("rect", out var rect)
            || rect.ValueKind != JsonValueKind.Array || rect.GetArrayLength() != 4
            || rect.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
            throw new PackException($"{where}: a sprite needs \"rect\": [x, y, width, height].");
        var r = rect.EnumerateArray().Select(v => v.GetDouble()).ToArray();
        // Touching the edge is allowed: in a 64x64 texture [32, 0, 32, 64] passes because 32 + 32
        // is 64, while [33, 0, 32, 64] reaches 65 and fails.
        if (r[0] < 0 || r[1] < 0 || r[2] <= 0 || r[3] <= 0 || r[0] + r[2] > texture.Width || r[1] + r[3] > texture.Height)
            throw new PackException($"{where}: the sprite's rect lies outside its {texture.Width}x{texture.Height} texture.");
    }

    public static (int Width, int Height) ImageSize(byte[] bytes, string where)
    {
        // The image library reads other formats as well, so without this signature test a JPEG
        // would pass as a texture.
        if (!bytes.AsSpan().StartsWith(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }))
            throw new PackException($"{where}: a texture must be a PNG image.");
        try
        {
            using var stream = new MemoryStream(bytes);
            var info = ImageInfo.FromStream(stream) ?? throw new PackException($"{where}: the PNG image cannot be read.");
            return (info.Width, info.Height);
        }
        catch (Exception e) when (e is not PackException)
        {
            // The filter lets the PackException thrown inside the try through, so its message is
            // not wrapped twice.
            throw new PackException($"{where}: the PNG image cannot be read: {e.Message}");
        }
    }

    private static JsonDocument ParseJson(byte[] bytes, string where)
    {
        try
        {
            return JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new PackException($"{where}: not valid JSON: {e.Message}");
        }
    }

    /// <summary>
    /// Null alone is refused here; an empty array goes on to the test of its type.
    /// </summary>
    private static byte[] Need(byte[]? bytes, string where) =>
        bytes ?? throw new PackException($"{where}: the asset needs a \"file\".");

    /// <summary>
    /// Gives null for missing properties, a missing name or a value that is not a string, so
    /// callers need one test for null or empty.
    /// </summary>
    private static string? Text(JsonElement? properties, string name) =>
        properties?.ValueKind == JsonValueKind.Object && properties.Value.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()
            : null;
}
