using System.Numerics;

namespace Engine;

/// <summary>A vertex ready to draw: pixels in the pass's target (origin bottom-left), texture coordinates and colour.</summary>
public struct ScreenVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public ScreenVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
