namespace RichUI;

/// <summary>Tags of one kind kept from parse to parse: each parse takes them again in order, reset to their defaults.</summary>
internal sealed class TagPool<T> where T : Tag, new()
{
    private readonly List<T> _tags = new();
    private int _taken;

    public void Restart() => _taken = 0;

    public T Take()
    {
        if (_taken == _tags.Count) _tags.Add(new T());
        var tag = _tags[_taken++];
        tag.Reset();
        return tag;
    }
}
