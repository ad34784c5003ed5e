namespace Engine;

/// <summary>
/// One face of a font file as the glyph atlas needs it: line metrics and glyph bitmaps at a pixel size.
/// Sizes are em sizes in pixels; bitmaps are coverage bytes, rows top to bottom.
/// </summary>
internal interface IFontFace : IDisposable
{
    /// <summary>Whether the face has its own glyph for the code point.</summary>
    bool HasGlyph(int codepoint);

    /// <summary>Ascent, descent and line gap at the size.</summary>
    FontLineMetrics GetLineMetrics(int pixelSize);

    /// <summary>The glyph's advance and coverage bitmap at the size; an empty bitmap for blank glyphs.</summary>
    GlyphBitmap Rasterize(int codepoint, int pixelSize);
}
