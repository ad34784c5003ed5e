/*
 * Stores SDK values under integer or text keys and describes SDK errors as a code with two texts.
 * Attributes keeps each value as it was put, text or number, and converts it when it is read, so a
 * value put as one kind can be read as the other. The two key kinds live in separate tables and
 * never meet: key 1 and key "1" are different entries. ErrorImpl is fixed once built.
 */
using System.Globalization;

namespace dolksdk;

/// <summary>Values by integer and by text key.</summary>
public interface IAttributes
{
    void Put(int key, string value);

    void Put(int key, int value);

    void Put(string key, string value);

    void Put(string key, int value);

    string GetString(int key);

    string GetString(string key);

    int GetInt(int key);

    int GetInt(string key);

    void Clear();

    void Clear(int key);

    void Clear(string key);
}

/// <summary>Two dictionaries of values, one keyed by integer and one by text; absent keys read as "" or 0.</summary>
public sealed class Attributes : IAttributes
{
#pragma warning disable IDE1006 // the SDK's field names
    private readonly Dictionary<int, object> int_dict_ = [];
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive, so "Uid" and "uid" are two entries.
    /// </summary>
    private readonly Dictionary<string, object> string_dict_ = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    /// <summary>
    /// Putting to an existing key replaces its value, even one of the other kind.
    /// </summary>
    public void Put(int key, string value) => int_dict_[key] = value;

    public void Put(int key, int value) => int_dict_[key] = value;

    public void Put(string key, string value) => string_dict_[key] = value;

    public void Put(string key, int value) => string_dict_[key] = value;

    /// <summary>
    /// A number is formatted culture-independently, so a stored 5 reads as "5".
    /// </summary>
    public string GetString(int key) => int_dict_.TryGetValue(key, out var v) ? Text(v) : "";

    public string GetString(string key) => string_dict_.TryGetValue(key, out var v) ? Text(v) : "";

    /// <summary>The value as a 32-bit integer; a text that is not one throws <see cref="FormatException"/>.</summary>
    public int GetInt(int key) => int_dict_.TryGetValue(key, out var v) ? Number(v) : 0;

    public int GetInt(string key) => string_dict_.TryGetValue(key, out var v) ? Number(v) : 0;

    public void Clear()
    {
        int_dict_.Clear();
        string_dict_.Clear();
    }

    /// <summary>
    /// Removes from the integer-keyed table alone; an absent key is ignored.
    /// </summary>
    public void Clear(int key) => int_dict_.Remove(key);

    public void Clear(string key) => string_dict_.Remove(key);

    private static string Text(object v) => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// A stored "12" gives 12; digits beyond the 32-bit range, such as "3000000000", throw
    /// OverflowException.
    /// </summary>
    private static int Number(object v) => Convert.ToInt32(v, CultureInfo.InvariantCulture);
}

/// <summary>An SDK error: code, message and detail.</summary>
public interface IError
{
    int ErrorCode { get; }

    string Message { get; }

    string Detail { get; }
}

public sealed class ErrorImpl(int code, string message, string detail) : IError
{
    public ErrorImpl(int code)
        : this(code, "", "")
    {
    }

    public ErrorImpl(int code, string message)
        : this(code, message, "")
    {
    }

    public int ErrorCode { get; } = code;

    /// <summary>
    /// A null text becomes "", so readers need no null check.
    /// </summary>
    public string Message { get; } = message ?? "";

    public string Detail { get; } = detail ?? "";
}
