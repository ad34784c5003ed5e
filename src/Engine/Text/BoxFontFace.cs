namespace Engine;

/// <summary>
/// A face without a file for exact, font-independent layout: at size s, Latin glyphs advance s/2 (integer) and
/// ideographs (U+2E80 on) s; every glyph but the space is a solid box (advance - 1) wide and 0.7 s tall standing on
/// the baseline; ascent 0.8 s, descent 0.2 s, no line gap.
/// </summary>
internal sealed class BoxFontFace : IFontFace
{
    public bool HasGlyph(int codepoint) => true;

    public FontLineMetrics GetLineMetrics(int pixelSize) => new(pixelSize * 0.8f, pixelSize * 0.2f, 0);

    public GlyphBitmap Rasterize(int codepoint, int pixelSize)
    {
        int advance = codepoint >= 0x2E80 ? pixelSize : pixelSize / 2;
        if (codepoint == ' ') return GlyphBitmap.Blank(advance);
        int width = Math.Max(1, advance - 1), height = (int)MathF.Round(pixelSize * 0.7f);
        var coverage = new byte[width * height];
        Array.Fill(coverage, (byte)255);
        return new GlyphBitmap(advance, 0, height, width, height, coverage);
    }

    public void Dispose() { }
}
