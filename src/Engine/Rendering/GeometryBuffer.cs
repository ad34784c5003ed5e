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

    /// <summary>Appends kept geometry whose indices count from its own first vertex.</summary>
    public void Append(ReadOnlySpan<ScreenVertex> vertices, ReadOnlySpan<int> indices)
    {
        int first = VertexCount;
        EnsureRoom(ref _vertices, VertexCount + vertices.Length);
        EnsureRoom(ref _indices, IndexCount + indices.Length);
        vertices.CopyTo(_vertices.AsSpan(VertexCount));
        var to = _indices.AsSpan(IndexCount, indices.Length);
        for (int i = 0; i < indices.Length; i++) to[i] = indices[i] + first;
        VertexCount += vertices.Length;
        IndexCount += indices.Length;
    }

    /// <summary>Copies the geometry from the given vertex and index on, its indices counted from that vertex.</summary>
    public void CopyFrom(int firstVertex, int firstIndex, ScreenVertex[] vertices, int[] indices)
    {
        Vertices[firstVertex..].CopyTo(vertices);
        var from = Indices[firstIndex..];
        for (int i = 0; i < from.Length; i++) indices[i] = from[i] - firstVertex;
    }

    /// <summary>
    /// Drops the first <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices (drawn already);
    /// what follows moves to the front, its indices counted anew.
    /// </summary>
    public void DropFront(int vertexCount, int indexCount)
    {
        _vertices.AsSpan(vertexCount, VertexCount - vertexCount).CopyTo(_vertices);
        for (int i = indexCount; i < IndexCount; i++) _indices[i - indexCount] = _indices[i] - vertexCount;
        VertexCount -= vertexCount;
        IndexCount -= indexCount;
    }

    private static void EnsureRoom<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
