namespace Engine;

/// <summary>A glyph as the atlas stores it: code point, pixel size and whether it is emboldened.</summary>
internal readonly record struct GlyphKey(int Codepoint, int PixelSize, bool Bold);
