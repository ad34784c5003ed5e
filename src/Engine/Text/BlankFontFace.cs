namespace Engine;

/// <summary>Stands in for a face whose file could not be read: plausible metrics, every glyph blank.</summary>
internal sealed class BlankFontFace : IFontFace
{
    public bool HasGlyph(int codepoint) => false;

    public FontLineMetrics GetLineMetrics(int pixelSize) => new(pixelSize * 0.8f, pixelSize * 0.2f, 0);

    public GlyphBitmap Rasterize(int codepoint, int pixelSize) => GlyphBitmap.Blank(pixelSize * 0.5f);

    public void Dispose() { }
}
