/*
 * Converts packed RGB bytes to RGBA for several lengths, including none, and checks every pixel.
 */
using Engine.Video;

namespace Engine.Tests.Video;

public class PackedRgbTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(64)]
    public void Each_pixel_keeps_its_colour_and_becomes_opaque(int pixels)
    {
        var rgb = Enumerable.Range(0, pixels * 3).Select(i => (byte)(i * 7 + 3)).ToArray();
        // Four spare bytes after the last pixel keep their 0x5A, which shows that nothing is
        // written past the target span.
        var rgba = new byte[pixels * 4 + 4];
        Array.Fill(rgba, (byte)0x5A);

        PackedRgb.ToRgba(rgb, rgba.AsSpan(0, pixels * 4));

        for (int p = 0; p < pixels; p++)
            Assert.Equal([rgb[p * 3], rgb[p * 3 + 1], rgb[p * 3 + 2], 255], rgba[(p * 4)..(p * 4 + 4)]);
        Assert.All(rgba[(pixels * 4)..], b => Assert.Equal(0x5A, b));
    }
}
