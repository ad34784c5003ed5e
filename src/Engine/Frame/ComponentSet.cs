namespace Engine;

/// <summary>Components registered for one per-frame hook; dead entries are dropped lazily.</summary>
internal sealed class ComponentSet
{
    private readonly List<Component> _items = new();
    private Component[] _snapshot = new Component[16];
    private bool _dirty;

    public int Count => _items.Count;

    public void Add(Component c) => _items.Add(c);

    public void MarkDirty() => _dirty = true;

    /// <summary>Copies the live members into a reused buffer; callers must not keep it past the call.</summary>
    public ReadOnlySpan<Component> Snapshot()
    {
        if (_dirty)
        {
            _items.RemoveAll(c => c.IsDestroyed);
            _dirty = false;
        }
        int n = _items.Count;
        if (_snapshot.Length < n) _snapshot = new Component[Math.Max(n, _snapshot.Length * 2)];
        _items.CopyTo(_snapshot);
        return new ReadOnlySpan<Component>(_snapshot, 0, n);
    }

    public void Clear()
    {
        _items.Clear();
        Array.Clear(_snapshot);
    }
}
