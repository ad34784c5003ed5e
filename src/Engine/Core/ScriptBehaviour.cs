using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A behaviour written by game code: lifecycle hooks plus frame-driven tasks and delayed calls by name.
/// Tasks stop for good when the object is deactivated or the behaviour destroyed.
/// </summary>
public abstract class ScriptBehaviour : Behaviour
{
    private List<FrameTask>? _tasks;

    // ---- Frame-driven tasks -------------------------------------------------------------------

    /// <summary>Starts a task; its first step runs inside this call.</summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Task couldn't be started because the object '{Name}' is inactive or destroyed.", this);
            return FrameTask.Finished(this);
        }
        var task = new FrameTask(this, routine);
        (_tasks ??= new List<FrameTask>()).Add(task);
        Runtime.State.Tasks.Add(task);
        task.Advance();
        return task;
    }

    /// <summary>Stops one task of this behaviour; it is not resumed again.</summary>
    public void StopTask(FrameTask? task)
    {
        if (task is null || task.Owner != this) return;
        task.Stop();
        _tasks?.Remove(task);
    }

    /// <summary>Stops every task of this behaviour.</summary>
    public void StopAllTasks()
    {
        if (_tasks is null) return;
        foreach (var t in _tasks) t.Stop();
        _tasks.Clear();
    }

    internal void ForgetTask(FrameTask task) => _tasks?.Remove(task);

    // ---- Delayed calls by name ----------------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var method = FindInvokable(GetType(), methodName);
        if (method is null)
        {
            Log.Error($"Trying to invoke method {GetType().Name}.{methodName} couldn't be called.", this);
            return;
        }
        Runtime.State.DelayedCalls.Add(this, methodName, method, seconds);
    }

    public void CancelInvoke(string methodName) => Runtime.State.DelayedCalls.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.State.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.State.DelayedCalls.IsPending(this, methodName);

    private static MethodInfo? FindInvokable(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(ScriptBehaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    private protected override void ResetAfterClone() => _tasks = null;
}
