using System.Collections;
using Engine;
using LuaBinding;

namespace Shell.LuaHost;

public abstract partial class LuaBehaviourBase
{
    /// <summary>A wait started by <see cref="RunAfterWait"/>, kept so <see cref="CancelAfterWait"/> can find it.</summary>
    private sealed class RunningWait(object? instruction, LuaFunction func, object?[]? args)
    {
        public readonly object? Instruction = instruction;
        public readonly LuaFunction Func = func;
        public readonly object?[]? Args = args;
        public FrameTask? Task;
    }

    private List<RunningWait>? _waits;

    /// <summary>Calls <paramref name="func"/> with <paramref name="args"/> (not the table) after <paramref name="delayTime"/> seconds of game time.</summary>
    public void LuaInvoke(float delayTime, LuaFunction func, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(func);
        StartTask(CallAfter(new WaitForSeconds(delayTime), func, args, null));
    }

    /// <summary>Calls <paramref name="func"/> with <paramref name="args"/> once the wait instruction <paramref name="ins"/> has passed.</summary>
    public void RunAfterWait(object? ins, LuaFunction func, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(func);
        var wait = new RunningWait(ins, func, args);
        (_waits ??= new()).Add(wait);
        var task = StartTask(CallAfter(ins, func, args, wait));
        if (!task.IsFinished) wait.Task = task;
        else if (_waits.Remove(wait)) func.Dispose(); // the task could not start
    }

    /// <summary>Stops the first running wait of <see cref="RunAfterWait"/> with the same instruction, function and arguments.</summary>
    public void CancelAfterWait(object? ins, LuaFunction func, object?[]? args)
    {
        if (_waits is null || func is null) return;
        for (int i = 0; i < _waits.Count; i++)
        {
            var w = _waits[i];
            if (!Equals(w.Instruction, ins) || !w.Func.SameValue(func) || !SameArgs(w.Args, args)) continue;
            _waits.RemoveAt(i);
            StopTask(w.Task);
            w.Func.Dispose();
            return;
        }
    }

    private IEnumerator CallAfter(object? instruction, LuaFunction func, object?[]? args, RunningWait? wait)
    {
        yield return instruction;
        if (wait is not null) _waits?.Remove(wait);
        try
        {
            func.Call(args ?? []);
        }
        catch (Exception e)
        {
            Log.Warning(FormatException(e), SceneObject);
        }
        finally
        {
            func.Dispose();
        }
    }

    private static bool SameArgs(object?[]? a, object?[]? b)
    {
        if (a is null || b is null) return (a?.Length ?? 0) == (b?.Length ?? 0);
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
        {
            bool same = a[i] is LuaReference r ? r.SameValue(b[i] as LuaReference) : Equals(a[i], b[i]);
            if (!same) return false;
        }
        return true;
    }

    private void ReleaseWaits()
    {
        if (_waits is null) return;
        foreach (var w in _waits) w.Func.Dispose();
        _waits = null;
    }
}
