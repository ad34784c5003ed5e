using System.Numerics;

namespace Engine.Physics;

/// <summary>A 2D outline in the object's local space; hit tests read its points.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline's points in order (a copy; set a new array to change them).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set => _points = (Vector2[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    /// <summary>Number of points.</summary>
    public int PointCount => _points.Length;
}
