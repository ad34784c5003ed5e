namespace Engine;

/// <summary>
/// A glyph placed in the atlas: metrics as in <see cref="GlyphBitmap"/> and the bitmap's pixel rectangle in the
/// atlas (<see cref="X"/>, <see cref="Y"/> its bottom-left texel; rows bottom to top).
/// </summary>
internal readonly record struct AtlasGlyph(float Advance, int Left, int Top, int Width, int Height, int X, int Y)
{
    public bool IsBlank => Width == 0 || Height == 0;
}
