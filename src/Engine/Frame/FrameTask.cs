using System.Collections;

namespace Engine;

/// <summary>
/// A running C# iterator owned by a <see cref="ScriptBehaviour"/>. Each yielded value says when to go on:
/// null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForRealtimeSeconds"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>, another <see cref="FrameTask"/>, a nested
/// <see cref="IEnumerator"/> (run to its end first) or an <see cref="IAsyncOperation"/> (until it is done).
/// </summary>
public sealed class FrameTask
{
    private readonly Stack<IEnumerator> _stack = new();
    private WaitKind _wait;
    private int _waitFrame;
    private long _waitStep;
    private double _waitUntil;
    private object? _waitTarget;

    internal enum WaitKind { None, NextFrame, Seconds, Realtime, EndOfFrame, FixedStep, Operation, Task }

    internal FrameTask(ScriptBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    private FrameTask(ScriptBehaviour owner)
    {
        Owner = owner;
        IsFinished = true;
    }

    internal static FrameTask Finished(ScriptBehaviour owner) => new(owner);

    public ScriptBehaviour Owner { get; }

    /// <summary>True once the iterator has run to its end, thrown, or been stopped.</summary>
    public bool IsFinished { get; private set; }

    internal WaitKind Wait => _wait;

    internal void Stop()
    {
        IsFinished = true;
        _stack.Clear();
        _waitTarget = null;
    }

    /// <summary>Whether the task may go on in the given phase of the current frame.</summary>
    internal bool IsReady(FramePhase phase)
    {
        if (IsFinished) return false;
        int frame = Time.FrameCount;
        switch (_wait)
        {
            case WaitKind.NextFrame:
                return phase == FramePhase.Tasks && frame > _waitFrame;
            case WaitKind.Seconds:
                return phase == FramePhase.Tasks && frame > _waitFrame && Time.CurrentTimeAsDouble >= _waitUntil;
            case WaitKind.Realtime:
                return phase == FramePhase.Tasks && frame > _waitFrame && Time.RealtimeSinceStartupAsDouble >= _waitUntil;
            case WaitKind.Operation:
                return phase == FramePhase.Tasks && frame > _waitFrame && ((IAsyncOperation)_waitTarget!).IsDone;
            case WaitKind.Task:
                return phase == FramePhase.Tasks && frame > _waitFrame && ((FrameTask)_waitTarget!).IsFinished;
            case WaitKind.EndOfFrame:
                return phase == FramePhase.EndOfFrame && frame >= _waitFrame;
            case WaitKind.FixedStep:
                return phase == FramePhase.FixedUpdate && Runtime.State.FixedStepCount > _waitStep;
            default:
                return false;
        }
    }

    /// <summary>Runs the iterator until it yields a wait or ends. Exceptions end the task and are logged.</summary>
    internal void Advance()
    {
        while (!IsFinished && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
                Finish();
                return;
            }
            if (IsFinished) return; // stopped from inside its own step
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            if (SetWait(top.Current)) return;
        }
        Finish();
    }

    private bool SetWait(object? yielded)
    {
        _waitTarget = null;
        _waitFrame = Time.FrameCount;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds s:
                _wait = WaitKind.Seconds;
                _waitUntil = Time.CurrentTimeAsDouble + s.Seconds;
                return true;
            case WaitForRealtimeSeconds r:
                _wait = WaitKind.Realtime;
                _waitUntil = Time.RealtimeSinceStartupAsDouble + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                // Yielded during the end-of-frame phase itself: wait for the next frame's.
                _waitFrame = Runtime.CurrentPhase >= FramePhase.EndOfFrame ? Time.FrameCount + 1 : Time.FrameCount;
                return true;
            case WaitForFixedUpdate:
                _wait = WaitKind.FixedStep;
                // Yielded during a fixed step: that step's resumptions are not this wait's.
                _waitStep = Runtime.State.FixedStepCount;
                return true;
            case FrameTask t:
                _wait = WaitKind.Task;
                _waitTarget = t;
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false; // its first step runs now
            case IAsyncOperation op:
                _wait = WaitKind.Operation;
                _waitTarget = op;
                return true;
            default:
                // Any other value waits one frame, as a plain yield does.
                _wait = WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish()
    {
        IsFinished = true;
        _stack.Clear();
        _waitTarget = null;
        Owner.ForgetTask(this);
    }
}
