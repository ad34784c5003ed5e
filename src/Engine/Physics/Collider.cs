namespace Engine.Physics;

/// <summary>Base of 3D colliders: shape data only; nothing here simulates or detects contacts.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps (trigger messages) instead of collisions.</summary>
    public bool IsTrigger { get; set; }
}
