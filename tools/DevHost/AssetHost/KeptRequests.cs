namespace DevHost.AssetHost;

/// <summary>The newest <see cref="Capacity"/> items of a kind the host keeps for tests to read; safe from any thread.</summary>
internal sealed class KeptRequests<T>
{
    public const int Capacity = 1000;

    private readonly Queue<T> _items = new();

    public void Add(T item)
    {
        lock (_items)
        {
            if (_items.Count == Capacity)
                _items.Dequeue();
            _items.Enqueue(item);
        }
    }

    public IReadOnlyList<T> Snapshot()
    {
        lock (_items)
            return _items.ToArray();
    }
}
