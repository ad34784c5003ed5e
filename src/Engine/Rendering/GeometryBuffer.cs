/*
 * Gathers vertices and indices in two arrays that double when full and keep their capacity across
 * Clear, so refilling allocates only when a batch outgrows earlier ones.
 */
namespace Engine;

/// <summary>Reusable vertex and index storage a renderer fills for one draw call.</summary>
internal sealed class GeometryBuffer
{
    private ScreenVertex[] _vertices = new ScreenVertex[64];
    private int[] _indices = new int[96];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>
    /// Take the span after filling: an add that grows the storage leaves earlier spans on the old
    /// array.
    /// </summary>
    public ReadOnlySpan<ScreenVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Appends a vertex and gives its index.</summary>
    public int AddVertex(in ScreenVertex vertex)
    {
        if (VertexCount == _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = vertex;
        // Gives the slot just written, so the first vertex after Clear is 0.
        return VertexCount++;
    }

    public void AddIndex(int index)
    {
        // Grows separately from the vertices: the 97th index turns 96 slots into 192.
        if (IndexCount == _indices.Length)
            Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = index;
    }

    public void AddTriangle(int a, int b, int c)
    {
        AddIndex(a);
        AddIndex(b);
        AddIndex(c);
    }
}
