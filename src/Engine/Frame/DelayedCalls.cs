/*
 * Keeps reflected method calls until game time reaches their due time; Runtime.Frame runs them in
 * the Tasks phase, after the task resumptions. Cancelling only marks an entry, and RunDue drops
 * marked entries from the list the next time it runs.
 */
using System.Reflection;

namespace Engine;

/// <summary>Calls by method name after a delay of game time (<see cref="ScriptBehaviour.Invoke"/>).</summary>
internal sealed class DelayedCalls
{
    private sealed record Entry(ScriptBehaviour Owner, string Name, MethodInfo Method, double Due)
    {
        public bool Cancelled { get; set; }
    }

    private readonly List<Entry> _entries = new();

    /// <summary>
    /// A negative delay counts as zero. Due times are in scaled game time: 0.5 asked for at time 10
    /// is due at 10.5.
    /// </summary>
    public void Add(ScriptBehaviour owner, string name, MethodInfo method, float seconds) =>
        _entries.Add(new Entry(owner, name, method, Time.CurrentTimeAsDouble + Math.Max(0f, seconds)));

    /// <summary>
    /// A null name matches every pending call of the owner.
    /// </summary>
    public void Cancel(ScriptBehaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsPending(ScriptBehaviour owner, string name) =>
        _entries.Exists(e => !e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name);

    public void RunDue()
    {
        // Apart from the work, so a frame without delayed calls does not make the work's closure.
        if (_entries.Count > 0) RunDue(Time.CurrentTimeAsDouble);
    }

    private void RunDue(double now)
    {
        var due = _entries.FindAll(e => !e.Cancelled && e.Due <= now);
        // Removed before anything is invoked, so a called method can add entries without
        // disturbing the loop; even one with zero delay waits for the next RunDue.
        _entries.RemoveAll(e => e.Cancelled || e.Due <= now);
        foreach (var e in due)
        {
            if (e.Cancelled || !EngineObject.IsAlive(e.Owner)) continue;
            try
            {
                e.Method.Invoke(e.Owner, null);
            }
            catch (TargetInvocationException tie) when (tie.InnerException is not null)
            {
                // Reflection wraps what the method threw; the inner exception is the script's own.
                Log.Exception(tie.InnerException, e.Owner);
            }
        }
    }

    public void Clear() => _entries.Clear();
}
