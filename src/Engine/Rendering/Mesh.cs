using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles with per-vertex positions, texture coordinates, colours and normals.
/// Getters hand out copies, as the arrays may be edited and set back.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];

    /// <summary>Makes an empty mesh.</summary>
    public Mesh()
    {
        Name = "";
    }

    // Vertex data

    /// <summary>Vertex positions in local space. Setting fewer vertices than the triangles use clears the triangles.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _vertices = (Vector3[])value.Clone();
            if (_triangles.Length > 0 && _triangles.Max() >= _vertices.Length)
                _triangles = [];
            RecalculateBounds();
        }
    }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Texture coordinates, one per vertex (or none); (0, 0) is the texture's bottom-left.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = CheckPerVertex(value, nameof(Uv));
    }

    /// <summary>Vertex colours, one per vertex (or none, which draws white).</summary>
    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => _colors = CheckPerVertex(value, nameof(Colors));
    }

    /// <summary>Vertex normals, one per vertex (or none); kept for callers, unused by the unlit renderer.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = CheckPerVertex(value, nameof(Normals));
    }

    /// <summary>Vertex indices, three per triangle, each below <see cref="VertexCount"/>.</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Triangles need three indices each; got {value.Length}.", nameof(value));
            foreach (int index in value)
                if ((uint)index >= (uint)_vertices.Length)
                    throw new ArgumentException(
                        $"Triangle index {index} is outside the {_vertices.Length} vertices; set Vertices first.", nameof(value));
            _triangles = (int[])value.Clone();
        }
    }

    /// <summary>Local bounds of the vertices.</summary>
    public Bounds Bounds { get; set; }

    // Editing

    /// <summary>Empties every array.</summary>
    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _colors = [];
        _normals = [];
        _triangles = [];
        Bounds = default;
    }

    /// <summary>Sets <see cref="Bounds"/> to the box around the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var bounds = new Bounds();
        bounds.SetMinMax(min, max);
        Bounds = bounds;
    }

    // Drawing access (no copies)

    internal ReadOnlySpan<Vector3> RawVertices => _vertices;

    internal ReadOnlySpan<Vector2> RawUv => _uv;

    internal ReadOnlySpan<Color> RawColors => _colors;

    internal ReadOnlySpan<int> RawTriangles => _triangles;

    private T[] CheckPerVertex<T>(T[] value, string name)
    {
        ArgumentNullException.ThrowIfNull(value, name);
        if (value.Length != 0 && value.Length != _vertices.Length)
            throw new ArgumentException(
                $"{name} needs one entry per vertex ({_vertices.Length}) or none; got {value.Length}.", name);
        return (T[])value.Clone();
    }
}
