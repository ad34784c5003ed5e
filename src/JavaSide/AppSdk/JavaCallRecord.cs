using System.Globalization;

namespace JavaSide.AppSdk;

/// <summary>
/// The calls a simulated SDK object or class received, as "method(value,value)" texts, the newest
/// <see cref="Kept"/> of them. Kept in memory only: order texts and signatures in them are never logged. Safe from
/// any thread.
/// </summary>
public sealed class JavaCallRecord
{
    public const int Kept = 1000;

    private readonly object _gate = new();
    private readonly Queue<string> _calls = new();

    /// <summary>The calls, oldest first.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_gate)
                return _calls.ToArray();
        }
    }

    internal void Add(string method, params object?[] values)
    {
        string call = method + "(" + string.Join(",", values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture))) + ")";
        lock (_gate)
        {
            _calls.Enqueue(call);
            while (_calls.Count > Kept)
                _calls.Dequeue();
        }
    }

    internal void Clear()
    {
        lock (_gate)
            _calls.Clear();
    }
}
