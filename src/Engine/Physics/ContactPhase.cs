namespace Engine.Physics;

/// <summary>Stage of a contact between two colliders.</summary>
public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
