using System.Runtime.Intrinsics;

namespace Engine.Video;

/// <summary>Widens packed 3-byte RGB pixels to opaque 4-byte RGBA.</summary>
internal static class PackedRgb
{
    /// <summary>Writes <paramref name="rgb"/>'s pixels (3 bytes each) to <paramref name="rgba"/> (4 bytes each, alpha 255).</summary>
    public static void ToRgba(ReadOnlySpan<byte> rgb, Span<byte> rgba)
    {
        int pixels = rgb.Length / 3;
        if (rgba.Length < pixels * 4) throw new ArgumentException("The RGBA span is shorter than the pixels.", nameof(rgba));
        int p = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            // Four pixels a step: a 16-byte load holds them (12 bytes) and the next pixel, which the shuffle drops.
            var spread = Vector128.Create((byte)0, 1, 2, 0xFF, 3, 4, 5, 0xFF, 6, 7, 8, 0xFF, 9, 10, 11, 0xFF);
            var alpha = Vector128.Create(0xFF000000u).AsByte();
            for (; (p + 4) * 3 + 4 <= rgb.Length; p += 4)
                (Vector128.Shuffle(Vector128.Create(rgb.Slice(p * 3, 16)), spread) | alpha).CopyTo(rgba.Slice(p * 4, 16));
        }
        for (; p < pixels; p++)
        {
            rgba[p * 4] = rgb[p * 3];
            rgba[p * 4 + 1] = rgb[p * 3 + 1];
            rgba[p * 4 + 2] = rgb[p * 3 + 2];
            rgba[p * 4 + 3] = 255;
        }
    }
}
