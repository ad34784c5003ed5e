/*
 * Checks the data rules of Mesh and Material without drawing anything. A mesh takes its vertices
 * first, since triangles and per-vertex arrays are checked against them when assigned. A material
 * stores values by property name, and both the copy constructor and EngineObject.Instantiate give
 * a material whose later changes stay separate.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Triangles_must_name_existing_vertices_three_at_a_time()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };

        // Two indices do not make a triangle, and in the next line index 3 is one past the last of
        // three vertices.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        mesh.Triangles = [0, 1, 2];
        Assert.Equal([0, 1, 2], mesh.Triangles);
    }

    [Fact]
    public void Per_vertex_arrays_match_the_vertex_count_or_are_empty()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX] };

        Assert.Throws<ArgumentException>(() => mesh.Uv = [Vector2.Zero]);
        // An empty array is accepted at any vertex count and means that the mesh has no such data.
        mesh.Colors = [];
        mesh.Normals = [Vector3.UnitZ, Vector3.UnitZ];
        Assert.Equal(2, mesh.Normals.Length);
    }

    [Fact]
    public void Bounds_follow_the_vertices_and_clear_empties_everything()
    {
        var mesh = new Mesh { Vertices = [new Vector3(-1f, 2f, 0f), new Vector3(3f, -2f, 1f)] };
        mesh.Triangles = [];

        // The corners are (-1, -2, 0) and (3, 2, 1). The bounds come from the vertices alone, as
        // there are no triangles and no recalculation is asked for.
        Assert.Equal(new Vector3(1f, 0f, 0.5f), mesh.Bounds.Center);
        Assert.Equal(new Vector3(4f, 4f, 1f), mesh.Bounds.Size);

        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(mesh.Triangles);
        Assert.Equal(default, mesh.Bounds);
    }

    [Fact]
    public void Fewer_vertices_drop_triangles_that_no_longer_fit()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.Triangles = [0, 1, 2];

        // Index 2 has no vertex any more, so the triangle goes instead of being left pointing past
        // the end.
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX];

        Assert.Empty(mesh.Triangles);
    }

    [Fact]
    public void Materials_keep_properties_by_name_and_copy_them()
    {
        var texture = new Texture2D(1, 1);
        var material = new Material(Shader.Find("UI/Default"));
        material.SetInt("_type", 3);
        material.SetColor("_TintColor", Color.Red);
        material.SetTexture("_MaskTex", texture);

        var copy = new Material(material);
        // This change comes after the copy, which must still read 3.
        material.SetInt("_type", 1);

        Assert.Same(Shader.Find("UI/Default"), copy.Shader);
        Assert.Equal(3, copy.GetInt("_type"));
        Assert.Equal(Color.Red, copy.GetColor("_TintColor"));
        // The copy refers to the same texture object; the pixels are not duplicated.
        Assert.Same(texture, copy.GetTexture("_MaskTex"));
        // Color stays at its white default although _TintColor is red, so the two are separate
        // properties.
        Assert.Equal(Color.White, copy.Color);
        Assert.True(copy.HasProperty("_type"));
        Assert.False(copy.HasProperty("_Missing"));
        Assert.Equal(0, copy.GetInt("_Missing"));
        Assert.Null(copy.MainTexture);
    }

    [Fact]
    public void A_cloned_material_changes_apart_from_its_original()
    {
        var original = new Material(Shader.Find(Shader.SpritesDefault));
        original.SetInt("_type", 1);

        Material clone = EngineObject.Instantiate(original);
        clone.SetInt("_type", 2);
        clone.Color = Color.Red;

        Assert.Equal(1, original.GetInt("_type"));
        Assert.Equal(Color.White, original.Color);
        Assert.Equal(2, clone.GetInt("_type"));
    }
}
