using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with a material: vertex colours
/// times the material colour, sampling the material's main texture.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The material; none draws the vertex colours untextured.</summary>
    public Material? Material { get; set; }

    public override Bounds Bounds => CurrentMesh() is { } mesh
        ? mesh.Bounds.Transformed(Transform.LocalToWorldMatrix)
        : new Bounds(Transform.Position, Vector3.Zero);

    internal override Texture? BuildGeometry(in Matrix4x4 worldToPixels, GeometryBuffer buffer)
    {
        if (CurrentMesh() is not { } mesh)
            return null;
        Material? material = EngineObject.IsAlive(Material) ? Material : null;
        Color tint = material?.Color ?? Color.White;
        Matrix4x4 toPixels = Transform.LocalToWorldMatrix * worldToPixels;

        ReadOnlySpan<Vector3> vertices = mesh.RawVertices;
        ReadOnlySpan<Vector2> uv = mesh.RawUv;
        ReadOnlySpan<Color> colors = mesh.RawColors;
        // Arrays left at another length after the vertices changed count are ignored.
        bool hasUv = uv.Length == vertices.Length;
        bool hasColors = colors.Length == vertices.Length;
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 p = Vector3.Transform(vertices[i], toPixels);
            Color color = hasColors ? colors[i] * tint : tint;
            buffer.AddVertex(new ScreenVertex(new Vector2(p.X, p.Y), hasUv ? uv[i] : Vector2.Zero, color));
        }
        foreach (int index in mesh.RawTriangles)
            buffer.AddIndex(index);
        return material?.MainTexture;
    }

    private Mesh? CurrentMesh()
    {
        Mesh? mesh = GetComponent<MeshFilter>()?.Mesh;
        return EngineObject.IsAlive(mesh) && mesh!.VertexCount > 0 ? mesh : null;
    }
}
