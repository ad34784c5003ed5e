using Engine;

namespace JavaSide.Android;

/// <summary>android.widget.Toast: a shown toast is logged and kept in <see cref="Shown"/>, newest last.</summary>
public sealed class Toast
{
    public const string JavaName = "android.widget.Toast";

    public const int LENGTH_SHORT = 0;
    public const int LENGTH_LONG = 1;

    private static readonly object s_gate = new();
    private static readonly List<string> s_shown = new();

    private string _text;

    private Toast(string text) => _text = text;

    // ---- Java methods

    public static Toast makeText(Context context, string text, int duration)
    {
        ArgumentNullException.ThrowIfNull(context);
        return new Toast(text ?? "");
    }

    public void setText(string text) => _text = text ?? "";

    public void show()
    {
        lock (s_gate)
            s_shown.Add(_text);
        Log.Info("Toast: " + _text);
    }

    // ---- inspection

    /// <summary>The texts of the toasts shown since the Android area was installed.</summary>
    public static IReadOnlyList<string> Shown
    {
        get
        {
            lock (s_gate)
                return s_shown.ToArray();
        }
    }

    internal static void Reset()
    {
        lock (s_gate)
            s_shown.Clear();
    }
}
