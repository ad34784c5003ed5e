namespace Engine;

/// <summary>
/// A rasterised glyph: <see cref="Left"/> and <see cref="Top"/> place the bitmap's top-left corner relative to the
/// pen on the baseline (x right, y up); <see cref="Coverage"/> holds Width x Height bytes, rows top to bottom.
/// </summary>
internal readonly record struct GlyphBitmap(float Advance, int Left, int Top, int Width, int Height, byte[] Coverage)
{
    public static GlyphBitmap Blank(float advance) => new(advance, 0, 0, 0, 0, []);
}
