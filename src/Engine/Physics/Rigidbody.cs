using System.Numerics;

namespace Engine.Physics;

/// <summary>A 3D body's data: mass, velocity and how forces reach it. Nothing here simulates.</summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;

    public Vector3 Velocity { get; set; }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }
}
