/*
 * Turns font bytes into line metrics and glyph bitmaps through stb_truetype. Load checks the table
 * directory, has the library build the font info, and passes it to the private constructor, which
 * reads the vertical metrics once. They stay in font units and are scaled on each call, so one
 * instance serves different pixel sizes. Dispose releases the font info, so it must come last.
 */
using StbTrueTypeSharp;

namespace Engine;

/// <summary>A face read by stb_truetype from TTF, OTF or TTC bytes.</summary>
internal sealed unsafe class StbFontFace : IFontFace
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly int _ascent, _descent, _lineGap;
    private readonly Dictionary<int, int> _glyphIndex = new();

    private StbFontFace(StbTrueType.stbtt_fontinfo info)
    {
        _info = info;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        _ascent = ascent;
        _descent = descent;
        _lineGap = lineGap;
    }

    /// <summary>Reads face <paramref name="faceIndex"/>; throws <see cref="InvalidDataException"/> when the bytes are no usable font.</summary>
    public static StbFontFace Load(byte[] data, int faceIndex, string name)
    {
        // Must run before CreateFont, which follows the file's offsets; the result is 0 except for
        // a face inside a collection.
        int offset = FontFileCheck.FaceOffset(data, faceIndex, name);
        StbTrueType.stbtt_fontinfo? info;
        try
        {
            info = StbTrueType.CreateFont(data, offset);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            throw new InvalidDataException($"Font '{name}' cannot be read: {e.Message}", e);
        }
        if (info is null) throw new InvalidDataException($"Font '{name}' cannot be read: required tables are missing.");
        return new StbFontFace(info);
    }

    /// <summary>
    /// Index 0 is the font's missing-glyph shape, which Rasterize still draws for unknown code
    /// points.
    /// </summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public FontLineMetrics GetLineMetrics(int pixelSize)
    {
        float scale = Scale(pixelSize);
        // Font units count descent as negative below the baseline, so -200 at scale 0.016 becomes
        // 3.2.
        return new FontLineMetrics(_ascent * scale, -_descent * scale, _lineGap * scale);
    }

    public GlyphBitmap Rasterize(int codepoint, int pixelSize)
    {
        float scale = Scale(pixelSize);
        int glyph = GlyphIndex(codepoint);
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        // At 16 pixels, a side over 128 gives a blank that keeps its advance, so the buffer stays
        // within 16,384 bytes.
        int width = x1 - x0, height = y1 - y0;
        // Outlines far outside the em square mean a damaged file; such glyphs are drawn blank.
        if (width <= 0 || height <= 0 || width > pixelSize * 8 || height > pixelSize * 8)
            return GlyphBitmap.Blank(advance * scale);
        var coverage = new byte[width * height];
        fixed (byte* p = coverage)
            StbTrueType.stbtt_MakeGlyphBitmap(_info, p, width, height, width, scale, scale, glyph);
        // stb's y runs down from the baseline; ours runs up.
        return new GlyphBitmap(advance * scale, x0, -y0, width, height, coverage);
    }

    public void Dispose() => _info.Dispose();

    /// <summary>
    /// With 1000 units per em, 16 pixels give 0.016.
    /// </summary>
    private float Scale(int pixelSize) => StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, pixelSize);

    /// <summary>
    /// Misses are cached too, as 0, so each code point is searched for once.
    /// </summary>
    private int GlyphIndex(int codepoint)
    {
        if (!_glyphIndex.TryGetValue(codepoint, out int index))
            _glyphIndex[codepoint] = index = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        return index;
    }
}
