namespace Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh; nothing is drawn without one.</summary>
    public Mesh? Mesh { get; set; }
}
