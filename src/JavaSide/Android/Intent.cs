namespace JavaSide.Android;

/// <summary>android.content.Intent: keeps its string extras and counts the puts, so a test sees which reached Java.</summary>
public sealed class Intent
{
    public const string JavaName = "android.content.Intent";

    private readonly object _gate = new();
    private readonly Dictionary<string, string?> _extras = new(StringComparer.Ordinal);

    public Intent putExtra(string name, string? value)
    {
        lock (_gate)
        {
            _extras[name] = value;
            PutCount++;
        }
        return this;
    }

    public string? getStringExtra(string name)
    {
        lock (_gate)
            return _extras.GetValueOrDefault(name);
    }

    // ---- inspection

    /// <summary>How many puts reached this intent.</summary>
    public int PutCount { get; private set; }
}
