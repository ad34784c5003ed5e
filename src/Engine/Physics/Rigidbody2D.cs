using System.Numerics;

namespace Engine.Physics;

/// <summary>A 2D body's data: mass, velocity and gravity scale. Nothing here simulates.</summary>
public sealed class Rigidbody2D : Component
{
    public float Mass { get; set; } = 1f;

    public Vector2 Velocity { get; set; }

    public float GravityScale { get; set; } = 1f;

    public bool IsKinematic { get; set; }
}
