using Engine;

namespace Engine.Tests.Text;

/// <summary>
/// A tiny monospace face for exact layout checks: at size s, Latin glyphs advance s/2 and ideographs s; every
/// glyph is a solid box (advance - 1) wide and 0.7 s tall on the baseline; ascent 0.8 s, descent 0.2 s, no gap.
/// </summary>
internal sealed class BoxFontFace : IFontFace
{
    public int Rasterized { get; private set; }

    public bool HasGlyph(int codepoint) => true;

    public FontLineMetrics GetLineMetrics(int pixelSize) => new(pixelSize * 0.8f, pixelSize * 0.2f, 0);

    public GlyphBitmap Rasterize(int codepoint, int pixelSize)
    {
        Rasterized++;
        int advance = codepoint >= 0x2E80 ? pixelSize : pixelSize / 2;
        if (codepoint == ' ') return GlyphBitmap.Blank(advance);
        int width = Math.Max(1, advance - 1), height = (int)MathF.Round(pixelSize * 0.7f);
        var coverage = new byte[width * height];
        Array.Fill(coverage, (byte)255);
        return new GlyphBitmap(advance, 0, height, width, height, coverage);
    }

    public void Dispose() { }

    public static Font NewFont(string name = "box") => new(name, new BoxFontFace());
}
