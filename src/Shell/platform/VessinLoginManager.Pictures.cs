using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Shell.Platform;

// The Apple sign-in pictures: two caches that nothing fills here, so both lookups answer null, and the decoder
// that would fill them from Base64 PNG text.
public sealed partial class VessinLoginManager
{
    private const string DecodeFailed = "[VessinLoginManager] decode apple png failed: ";

    internal Sprite? m_appleButtonSprite = null;
    internal int m_appleButtonKey = 0;
    internal Sprite? m_appleLogoSprite = null;
    internal int m_appleLogoKey = 0;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The cached button picture when it was made for this size and corner radius; otherwise null.</summary>
    public Sprite? GetAppleOfficialButtonSprite(int widthPt, int heightPt, int cornerRadiusPt)
    {
        int key = unchecked((widthPt * 73856093) ^ (heightPt * 19349663) ^ (cornerRadiusPt * 83492791));
        return m_appleButtonSprite is { } sprite && sprite && m_appleButtonKey == key ? sprite : null;
    }

    /// <summary>The cached logo picture when it was made for this point size; otherwise null.</summary>
    public Sprite? GetAppleLogoSprite(int pointSize) =>
        m_appleLogoSprite is { } sprite && sprite && m_appleLogoKey == pointSize ? sprite : null;

    /// <summary>
    /// A sprite over the whole picture of Base64 PNG text, pivot at its centre, clamped and smooth; null for none,
    /// for text that is not a PNG, or for a picture over the engine's texture size (both logged as errors).
    /// </summary>
    internal static Sprite? SpriteFromBase64Png(string? base64)
    {
        if (string.IsNullOrEmpty(base64)) return null;
        try
        {
            byte[] bytes = Convert.FromBase64String(base64);
            if (Refusal(bytes) is { } why)
            {
                Log.Error(DecodeFailed + why);
                return null;
            }
            var texture = new Texture2D(2, 2, TextureFormat.RGBA32, mipChain: false);
            if (!texture.LoadImage(bytes))
            {
                EngineObject.Destroy(texture);
                Log.Error(DecodeFailed + "the PNG data does not decode");
                return null;
            }
            texture.WrapMode = TextureWrapMode.Clamp;
            texture.FilterMode = FilterMode.Bilinear;
            return Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        }
        catch (Exception e)
        {
            Log.Warning(DecodeFailed + e.Message);
            return null;
        }
    }

    /// <summary>Why the bytes are refused before decoding (not a PNG, or wider or taller than a texture may be), or null.</summary>
    private static string? Refusal(byte[] bytes)
    {
        // Signature, then the IHDR chunk: length, "IHDR", width and height as big-endian 32-bit numbers.
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(PngSignature) || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return "not a PNG image";
        uint width = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16, 4));
        uint height = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20, 4));
        if (width > Texture.MaxSize || height > Texture.MaxSize)
            return string.Format(CultureInfo.InvariantCulture, "the picture is {0}x{1}, over the texture limit of {2}", width, height, Texture.MaxSize);
        return null;
    }
}
