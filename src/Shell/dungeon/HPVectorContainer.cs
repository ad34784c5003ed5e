namespace Shell.Dungeon;

/// <summary>
/// Slot container of points: an available list to draw from and a taken list of points handed out that the
/// container still tracks until a cell write or an explicit removal takes them out. Points compare by value.
/// </summary>
public class HPVectorContainer
{
    private readonly List<Vector2Int> _WaitforDeletePool;
    private readonly List<Vector2Int> _DataPool;
    private readonly RandomX _random;
    private readonly DungeonRandom _sources;

    public HPVectorContainer() : this(DungeonRandom.Default)
    {
    }

    public HPVectorContainer(DungeonRandom sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        _sources = sources;
        _WaitforDeletePool = [];
        _DataPool = [];
        _random = new RandomX(sources);
    }

    /// <summary>A container sharing the other's two lists (changes through either are seen by both).</summary>
    public HPVectorContainer(HPVectorContainer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _sources = other._sources;
        _WaitforDeletePool = other._WaitforDeletePool;
        _DataPool = other._DataPool;
        _random = new RandomX(_sources);
    }

    // Querying

    /// <summary>Number of available points (taken points are not counted).</summary>
    public int Count => _DataPool.Count;

    /// <summary>The i-th available point; absent when i is out of range.</summary>
    public Vector2Int? this[int i] => i >= 0 && i < _DataPool.Count ? _DataPool[i] : null;

    /// <summary>Whether an equal point is available or taken.</summary>
    public bool Contains(Vector2Int p) => IndexOf(_DataPool, p) >= 0 || IndexOf(_WaitforDeletePool, p) >= 0;

    internal IReadOnlyList<Vector2Int> Available => _DataPool;

    internal IReadOnlyList<Vector2Int> Taken => _WaitforDeletePool;

    // Adding

    public void Add(Vector2Int p) => _DataPool.Add(p);

    public void Add(List<Vector2Int> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        foreach (var p in points) _DataPool.Add(p);
    }

    // Drawing

    /// <summary>An available point at a uniform index; with delete it moves to the taken list.</summary>
    public Vector2Int? RandomOneValue(bool delete)
    {
        if (_DataPool.Count == 0) return null;
        int i = _random.Next(0, _DataPool.Count);
        return Take(i, delete);
    }

    /// <summary>The first available point; with delete it moves to the end of the taken list.</summary>
    public Vector2Int? First(bool delete) => _DataPool.Count == 0 ? null : Take(0, delete);

    /// <summary>Removes and gives the first available point, without tracking it as taken.</summary>
    public Vector2Int? PopFirst()
    {
        if (_DataPool.Count == 0) return null;
        var p = _DataPool[0];
        _DataPool.RemoveAt(0);
        return p;
    }

    // Removing

    /// <summary>Removes the first equal point from the taken list, else from the available list.</summary>
    public bool Remove(Vector2Int p) => Remove(_WaitforDeletePool, p) || Remove(_DataPool, p);

    /// <summary>Removes the first equal point from the taken list only.</summary>
    public bool Delete(Vector2Int p) => Remove(_WaitforDeletePool, p);

    /// <summary>Removes the first equal point from the given list.</summary>
    public bool Remove(List<Vector2Int> list, Vector2Int p)
    {
        ArgumentNullException.ThrowIfNull(list);
        int i = IndexOf(list, p);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    internal bool Remove(int x, int y) => RemoveAt(_WaitforDeletePool, x, y) || RemoveAt(_DataPool, x, y);

    internal bool Delete(int x, int y) => RemoveAt(_WaitforDeletePool, x, y);

    /// <summary>Empties both lists.</summary>
    public void Clear()
    {
        _WaitforDeletePool.Clear();
        _DataPool.Clear();
    }

    internal void AppendAvailable(List<Vector2Int> points) => _DataPool.AddRange(points);

    /// <summary>Makes room for n more available points at once, for a caller that knows how many it adds.</summary>
    internal void ReserveAvailable(int n) => _DataPool.EnsureCapacity(_DataPool.Count + n);

    private Vector2Int Take(int i, bool delete)
    {
        var p = _DataPool[i];
        if (delete)
        {
            _WaitforDeletePool.Add(p);
            _DataPool.RemoveAt(i);
        }
        return p;
    }

    private static int IndexOf(List<Vector2Int> list, Vector2Int? p) => p is null ? -1 : IndexOf(list, p.x, p.y);

    private static int IndexOf(List<Vector2Int> list, int x, int y)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
        {
            var q = span[i];
            if (q is not null && q.x == x && q.y == y) return i;
        }
        return -1;
    }

    private static bool RemoveAt(List<Vector2Int> list, int x, int y)
    {
        if (list.Count == 0) return false;
        int i = IndexOf(list, x, y);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
