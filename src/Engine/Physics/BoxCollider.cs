using System.Numerics;

namespace Engine.Physics;

/// <summary>A 3D box in the object's local space: centre and size.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;
}
