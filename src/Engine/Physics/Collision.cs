namespace Engine.Physics;

/// <summary>A 3D collision as one side sees it: the other collider and its object.</summary>
public sealed class Collision
{
    internal Collision(Collider collider) => Collider = collider;

    /// <summary>The collider hit.</summary>
    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
