using Engine;

namespace Shell.Dungeon.Map;

/// <summary>
/// The areas of a map by id: <see cref="dict"/> is the live form, <see cref="_keys"/> and <see cref="_values"/> the
/// stored one (parallel arrays). Read back, the live form enumerates in the arrays' order (it is only added to).
/// </summary>
public class PolygonDictionary : ISerializationHooks
{
    public string[]? _keys;
    public TiledPolygon[]? _values;

    /// <summary>The areas by id.</summary>
    public Dictionary<string, TiledPolygon> dict = new(StringComparer.Ordinal);

    /// <summary>The stored arrays are written afresh from the live form, so changes after an earlier save are kept.</summary>
    public void OnBeforeSave()
    {
        _keys = new string[dict.Count];
        _values = new TiledPolygon[dict.Count];
        int i = 0;
        foreach (var (key, value) in dict)
        {
            value.OnBeforeSave();
            _keys[i] = key;
            _values[i] = value;
            i++;
        }
    }

    /// <summary>
    /// The live form is rebuilt from the arrays, pair by pair in array order, unless it already holds entries or
    /// an array is absent. Arrays that do not pair up (other lengths, missing entries, a repeated id) are refused.
    /// </summary>
    public void OnAfterLoad()
    {
        if (dict is { Count: > 0 } || _keys is null || _values is null) return;
        if (_keys.Length != _values.Length)
            throw new InvalidDataException($"the area set stores {_keys.Length} ids but {_values.Length} areas.");
        var rebuilt = new Dictionary<string, TiledPolygon>(_keys.Length, StringComparer.Ordinal);
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] is not { } key || _values[i] is not { } value)
                throw new InvalidDataException($"the area set's entry {i} has no id or no area.");
            if (!rebuilt.TryAdd(key, value)) throw new InvalidDataException($"the area id '{key}' is stored twice.");
        }
        dict = rebuilt;
    }
}
