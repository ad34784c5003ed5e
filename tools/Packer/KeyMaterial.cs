/*
 * Turns two Base64 strings of a JSON file into AES inputs of checked length, reporting bad content
 * as a PackException.
 */
using System.Text.Json;

namespace Packer;

/// <summary>The script archive's AES key and IV, read from the key-material file (the "des" data asset's JSON).</summary>
public sealed record KeyMaterial(byte[] Key, byte[] IV)
{
    public static KeyMaterial Read(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var key = Convert.FromBase64String(doc.RootElement.GetProperty("KEY").GetString() ?? "");
            var iv = Convert.FromBase64String(doc.RootElement.GetProperty("IV").GetString() ?? "");
            // Lengths count decoded bytes: 24 Base64 characters ending in "==" give 16.
            if (key.Length is not (16 or 24 or 32)) throw new PackException($"{path}: KEY must be 16, 24 or 32 bytes, not {key.Length}.");
            if (iv.Length != 16) throw new PackException($"{path}: IV must be 16 bytes, not {iv.Length}.");
            return new KeyMaterial(key, iv);
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            // A missing property arrives here as KeyNotFoundException, a non-string value as
            // InvalidOperationException; the length errors above pass the filter with their own
            // message.
            throw new PackException($"{path}: not a key-material file with Base64 \"KEY\" and \"IV\": {e.Message}");
        }
    }
}
