using System.Numerics;

namespace Engine;

/// <summary>A rectangle of a texture drawn as a quad, with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = "";
    }

    // Creating

    /// <summary>
    /// Makes a sprite over <paramref name="rect"/> (pixels, origin bottom-left) of the texture.
    /// <paramref name="pivot"/> is relative to the rectangle: (0.5, 0.5) is its centre.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        Create(texture, rect, pivot, pixelsPerUnit, Vector4.Zero);

    /// <summary>
    /// Makes a sprite with a nine-slice border in pixels (left, bottom, right, top): sliced UI images keep the
    /// border unscaled and stretch the middle.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0
            || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentException(
                $"Sprite rectangle ({rect.X}, {rect.Y}, {rect.Width}, {rect.Height}) must lie inside the {texture.Width}x{texture.Height} texture.",
                nameof(rect));
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0
            || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentException("A sprite border must be non-negative and fit inside its rectangle.", nameof(border));
        return new Sprite(texture, rect, pivot, pixelsPerUnit) { Border = border };
    }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; private init; }

    // Querying

    /// <summary>The texture the sprite samples.</summary>
    public Texture2D Texture { get; }

    /// <summary>Rectangle in the texture, in pixels with the origin at the bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>The sprite's origin relative to its rectangle: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size of the quad in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Local bounds of the quad, around the pivot.</summary>
    public Bounds Bounds
    {
        get
        {
            Vector2 size = Size;
            var center = new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y);
            return new Bounds(new Vector3(center, 0), new Vector3(size, 0));
        }
    }
}
