/*
 * Turns a live sprite into one quad of four tinted vertices and two triangles in target pixels,
 * and returns the texture to sample.
 */
using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite as a tinted quad around the object's position.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The sprite drawn; nothing is drawn without one.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied into the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Without a live sprite this is a zero-size box at the object's position.
    /// </summary>
    public override Bounds Bounds => EngineObject.IsAlive(Sprite)
        ? Sprite!.Bounds.Transformed(Transform.LocalToWorldMatrix)
        : new Bounds(Transform.Position, Vector3.Zero);

    internal override Texture? BuildGeometry(in Matrix4x4 worldToPixels, GeometryBuffer buffer)
    {
        Sprite? sprite = Sprite;
        // A sprite can outlive its texture, so both are checked before anything enters the buffer.
        if (!EngineObject.IsAlive(sprite) || !EngineObject.IsAlive(sprite!.Texture))
            return null;

        Bounds local = sprite.Bounds;
        // Row-vector order: local to world applies first, then world to pixels.
        Matrix4x4 toPixels = Transform.LocalToWorldMatrix * worldToPixels;
        Rect rect = sprite.Rect;
        // A 32-pixel-wide rectangle at X 64 in a 256-pixel texture spans u 0.25 to 0.375.
        float u0 = rect.X / sprite.Texture.Width, u1 = (rect.X + rect.Width) / sprite.Texture.Width;
        float v0 = rect.Y / sprite.Texture.Height, v1 = (rect.Y + rect.Height) / sprite.Texture.Height;
        Color32 color = Color;

        int first = buffer.AddVertex(Corner(local.Min.X, local.Min.Y, u0, v0));
        buffer.AddVertex(Corner(local.Max.X, local.Min.Y, u1, v0));
        buffer.AddVertex(Corner(local.Max.X, local.Max.Y, u1, v1));
        buffer.AddVertex(Corner(local.Min.X, local.Max.Y, u0, v1));
        // Indices count from first because the buffer may already hold vertices; both triangles
        // share the bottom-left to top-right diagonal.
        buffer.AddTriangle(first, first + 1, first + 2);
        buffer.AddTriangle(first, first + 2, first + 3);
        return sprite.Texture;

        ScreenVertex Corner(float x, float y, float u, float v)
        {
            // Z is dropped and no perspective divide happens, so the matrix must be affine.
            Vector3 p = Vector3.Transform(new Vector3(x, y, 0f), toPixels);
            return new ScreenVertex(new Vector2(p.X, p.Y), new Vector2(u, v), color);
        }
    }
}
