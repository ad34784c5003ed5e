namespace LuaBinding.Vm;

/// <summary>
/// The host objects a VM's userdata stand for, by handle. Reference-type objects map back to their handle so
/// one object keeps one userdata while Lua holds it.
/// </summary>
internal sealed class ObjectTable
{
    private object?[] _objects = new object?[256];
    private readonly Stack<int> _free = new();
    private int _next = 1;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public int Count { get; private set; }

    public int Add(object o, bool keepIdentity)
    {
        int id = _free.Count > 0 ? _free.Pop() : _next++;
        if (id >= _objects.Length) Array.Resize(ref _objects, _objects.Length * 2);
        _objects[id] = o;
        Count++;
        if (keepIdentity) _ids[o] = id;
        return id;
    }

    public bool TryGetId(object o, out int id) => _ids.TryGetValue(o, out id);

    public object? Get(int id) => (uint)id < (uint)_objects.Length ? _objects[id] : null;

    public void Release(int id)
    {
        if ((uint)id >= (uint)_objects.Length || _objects[id] is not { } o) return;
        // A newer userdata may already stand for the same object (the old one was collected before its __gc ran).
        if (_ids.TryGetValue(o, out int current) && current == id) _ids.Remove(o);
        _objects[id] = null;
        _free.Push(id);
        Count--;
    }
}
