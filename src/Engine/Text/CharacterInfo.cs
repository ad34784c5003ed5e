using System.Numerics;

namespace Engine;

/// <summary>
/// A character as a font's atlas holds it at one size: its advance, its bitmap's box relative to the pen on the
/// baseline (pixels, y up) and the box's texture coordinates in <see cref="Font.Texture"/>.
/// </summary>
public readonly record struct CharacterInfo(
    int Index, int Size, FontStyle Style, float Advance, int MinX, int MaxX, int MinY, int MaxY,
    Vector2 UvBottomLeft, Vector2 UvTopRight);
