namespace Engine.Physics;

/// <summary>A 2D collision as one side sees it: its own collider and the other one.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D otherCollider, Collider2D collider)
    {
        OtherCollider = otherCollider;
        Collider = collider;
    }

    /// <summary>The collider hit.</summary>
    public Collider2D Collider { get; }

    /// <summary>This side's own collider.</summary>
    public Collider2D OtherCollider { get; }

    public SceneObject SceneObject => Collider.SceneObject;
}
