namespace Engine.UI;

/// <summary>A component that changes the mesh of the graphic on its object after the graphic has built it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
