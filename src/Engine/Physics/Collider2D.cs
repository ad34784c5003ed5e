namespace Engine.Physics;

/// <summary>Base of 2D colliders: shape data only; nothing here simulates or detects contacts.</summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>A trigger reports overlaps (trigger messages) instead of collisions.</summary>
    public bool IsTrigger { get; set; }
}
