/*
 * Keeps ints and strings in one dictionary under ordinal keys, so a later put replaces an earlier
 * value of either kind.
 */
namespace JavaSide.Android;

/// <summary>android.os.Bundle.</summary>
public sealed class Bundle
{
    public const string JavaName = "android.os.Bundle";

    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

    public void putInt(string key, int value) => _values[key] = value;

    public void putString(string key, string? value) => _values[key] = value;

    /// <summary>
    /// A missing key or a value stored as a string gives 0, which callers cannot tell from a stored
    /// 0.
    /// </summary>
    public int getInt(string key) => _values.GetValueOrDefault(key) is int i ? i : 0;

    public string? getString(string key) => _values.GetValueOrDefault(key) as string;
}
