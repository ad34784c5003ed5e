using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>Builds a graphic's mesh: vertices in local space and triangles by index.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    // ---- Adding -------------------------------------------------------------------------------

    public void AddVert(UIVertex v) => _vertices.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _vertices.Add(UIVertex.Create(position, color, uv0));

    /// <summary>
    /// Does not go through SimpleVert: normal and tangent are the caller's, and Uv2 and Uv3 stay
    /// zero.
    /// </summary>
    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector3 normal, Vector4 tangent) =>
        _vertices.Add(new UIVertex { Position = position, Color = color, Uv0 = uv0, Uv1 = uv1, Normal = normal, Tangent = tangent });

    /// <summary>
    /// The vertices must be added before the triangle that names them, or this throws.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        int n = _vertices.Count;
        // The cast to uint turns a negative index into a huge number, so one comparison catches
        // both ends: -1 becomes 4294967295.
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) names a vertex past the {n} added.");
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices (in order around the quad) and the two triangles 0-1-2, 2-3-0.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException("A quad has four vertices.", nameof(quad));
        // Taken before the vertices go in, since the triangle indices count from the first new
        // vertex.
        int start = _vertices.Count;
        foreach (var v in quad) _vertices.Add(v);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds quads in one go: every four vertices as <see cref="AddUIVertexQuad"/> takes them.</summary>
    public void AddUIVertexQuads(ReadOnlySpan<UIVertex> quads)
    {
        if (quads.Length % 4 != 0) throw new ArgumentException("Quads come in fours of vertices.", nameof(quads));
        int start = _vertices.Count;
        _vertices.AddRange(quads);
        AddQuadIndices(start, quads.Length);
    }

    /// <summary>
    /// Adds <paramref name="count"/> vertices, a whole number of quads, with the triangles <see cref="AddUIVertexQuad"/>
    /// gives each, and hands them back to be written in place: a text fills its glyphs and their effect copies straight
    /// into the mesh instead of building them in a list of its own first. Until written they hold no set value.
    /// </summary>
    public Span<UIVertex> AddUIVertexQuads(int count)
    {
        if (count < 0 || count % 4 != 0) throw new ArgumentException("Quads come in fours of vertices.", nameof(count));
        int start = _vertices.Count;
        CollectionsMarshal.SetCount(_vertices, start + count);
        AddQuadIndices(start, count);
        return CollectionsMarshal.AsSpan(_vertices).Slice(start, count);
    }

    private void AddQuadIndices(int start, int count)
    {
        int at = _indices.Count;
        CollectionsMarshal.SetCount(_indices, at + count / 4 * 6);
        var indices = CollectionsMarshal.AsSpan(_indices)[at..];
        for (int q = start, i = 0; i < indices.Length; q += 4, i += 6)
        {
            indices[i] = q;
            indices[i + 1] = q + 1;
            indices[i + 2] = q + 2;
            indices[i + 3] = q + 2;
            indices[i + 4] = q + 3;
            indices[i + 5] = q;
        }
    }

    /// <summary>Adds vertices and their triangle indices (relative to the vertices added here).</summary>
    public void AddUIVertexStream(List<UIVertex> vertices, List<int> indices)
    {
        int start = _vertices.Count;
        _vertices.AddRange(vertices);
        // With 4 vertices already present, a passed index of 0 is stored as 4. Unlike in
        // AddTriangle, no range check is made here.
        foreach (int i in indices) _indices.Add(start + i);
    }

    /// <summary>Adds a triangle list: every three vertices make one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> vertices)
    {
        int start = _vertices.Count;
        _vertices.AddRange(vertices);
        // The bound i + 2 stops before an incomplete group: 7 vertices give two triangles, and the
        // seventh has no index.
        for (int i = 0; i + 2 < vertices.Count; i += 3)
        {
            _indices.Add(start + i);
            _indices.Add(start + i + 1);
            _indices.Add(start + i + 2);
        }
    }

    // ---- Reading back -------------------------------------------------------------------------

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = _vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => _vertices[index] = vertex;

    /// <summary>Expands the mesh into a triangle list (three vertices per triangle).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        // The target is emptied first. Shared vertices are then repeated, so a quad of 4 vertices
        // and 6 indices yields 6 entries.
        stream.Clear();
        foreach (int i in _indices) stream.Add(_vertices[i]);
    }

    internal IReadOnlyList<UIVertex> Vertices => _vertices;

    internal IReadOnlyList<int> Indices => _indices;

    internal VertexHelper Copy()
    {
        var copy = new VertexHelper();
        copy._vertices.AddRange(_vertices);
        copy._indices.AddRange(_indices);
        return copy;
    }
}
