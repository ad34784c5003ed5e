namespace Engine.UI;

/// <summary>
/// The pixel geometry a canvas renderer built last and the state it was built from: while the state stays the same,
/// the same vertices are handed over again, with nothing transformed or clipped. Its arrays only grow, so a rebuilt
/// mesh of the same size is kept without allocating.
/// </summary>
internal sealed class CanvasGeometryCache
{
    private ScreenVertex[] _vertices = [];
    private int[] _indices = [];
    private int _vertexCount;
    private int _indexCount;
    private CanvasDrawnState _state;
    private bool _kept;

    /// <summary>Appends the kept geometry to <paramref name="buffer"/> when it was built from an equal state.</summary>
    public bool TryReplay(in CanvasDrawnState state, GeometryBuffer buffer)
    {
        if (!_kept || !_state.SameAs(state)) return false;
        buffer.Append(_vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount));
        return true;
    }

    /// <summary>Keeps what was appended to <paramref name="buffer"/> since the given vertex and index, built from <paramref name="state"/>.</summary>
    public void Keep(in CanvasDrawnState state, GeometryBuffer buffer, int firstVertex, int firstIndex)
    {
        _vertexCount = buffer.VertexCount - firstVertex;
        _indexCount = buffer.IndexCount - firstIndex;
        if (_vertices.Length < _vertexCount) _vertices = new ScreenVertex[Math.Max(_vertexCount, _vertices.Length * 2)];
        if (_indices.Length < _indexCount) _indices = new int[Math.Max(_indexCount, _indices.Length * 2)];
        buffer.CopyFrom(firstVertex, firstIndex, _vertices, _indices);
        _state = state;
        _kept = true;
    }
}
