using System.Text;

namespace Engine;

/// <summary>An asset of raw bytes (scripts, tables, texts), read as UTF-8 through <see cref="Text"/>.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;

    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        _bytes = bytes;
    }

    /// <summary>The asset's bytes. The array is the asset's own: callers that change it change the asset.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text
    {
        get
        {
            ReadOnlySpan<byte> span = _bytes;
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            return Encoding.UTF8.GetString(span);
        }
    }

    public override string ToString() => Text;
}
