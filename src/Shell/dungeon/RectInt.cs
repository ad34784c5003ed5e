namespace Shell.Dungeon;

/// <summary>Integer rectangle of the generators; its far edges count as inside and as touching.</summary>
public class RectInt
{
    public RectInt()
    {
    }

    public RectInt(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }

    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>True when the rectangles overlap or touch.</summary>
    public bool IntersectsWith(RectInt other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.X + other.Width < X || X + Width < other.X) return false;
        return other.Y + other.Height >= Y && Y + Height >= other.Y;
    }

    public bool Contains(Vector2Int point)
    {
        ArgumentNullException.ThrowIfNull(point);
        return Contains(point.x, point.y);
    }

    /// <summary>X ≤ x ≤ Right and Y ≤ y ≤ Bottom.</summary>
    public bool Contains(int x, int y) => X <= x && x <= X + Width && Y <= y && y <= Y + Height;
}
