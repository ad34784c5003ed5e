namespace Engine;

/// <summary>A TrueType or OpenType font file held as bytes; text rendering reads <see cref="Data"/>.</summary>
public sealed class Font : EngineObject
{
    public Font(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Data = data;
    }

    /// <summary>The font file's bytes (TTF, OTF or a TrueType collection).</summary>
    public byte[] Data { get; }

    /// <summary>Whether the bytes start like a font file: TrueType, OpenType (CFF), Apple TrueType or a collection.</summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && (data[..4].SequenceEqual(new byte[] { 0, 1, 0, 0 })
                              || data.StartsWith("OTTO"u8) || data.StartsWith("true"u8) || data.StartsWith("ttcf"u8));
}
