using System.Numerics;

namespace Engine.Physics;

/// <summary>A hinge to another body (or the world when none), as data: anchor and axis in local space. Nothing here simulates.</summary>
public sealed class HingeJoint : Component
{
    public Rigidbody? ConnectedBody { get; set; }

    public Vector3 Anchor { get; set; }

    public Vector3 Axis { get; set; } = Vector3.UnitX;
}
