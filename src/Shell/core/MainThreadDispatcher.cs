using Engine;

namespace Shell.Core;

/// <summary>
/// Carries calls from any thread to the main thread: <see cref="Post(ActionHolder)"/> queues under one lock,
/// <see cref="OnUpdate"/> (main thread, once per frame, from the native-bridge component) takes the whole queue
/// and runs it in posting order outside the lock. A call that posts again runs in the next drain.
/// </summary>
public sealed class MainThreadDispatcher
{
    public delegate void Callback();
    public delegate void Callback<in T1>(T1 a1);
    public delegate void Callback<in T1, in T2>(T1 a1, T2 a2);
    public delegate void Callback<in T1, in T2, in T3>(T1 a1, T2 a2, T3 a3);
    public delegate void Callback<in T1, in T2, in T3, in T4>(T1 a1, T2 a2, T3 a3, T4 a4);
    public delegate void Callback<in T1, in T2, in T3, in T4, in T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5);

    private static MainThreadDispatcher? s_instance;
    private static readonly object s_creationLock = new();

    private readonly object actions_locker_ = new();
    private readonly List<ActionHolder> actions_ = new();

    // Written under the lock; read without it as a quick test for pending calls.
    private int actions_count_;

    private MainThreadDispatcher()
    {
    }

    /// <summary>The dispatcher made by <see cref="New"/>, or null.</summary>
    public static MainThreadDispatcher? instance => Volatile.Read(ref s_instance);

    /// <summary>Makes the one dispatcher when there is none; answers it.</summary>
    public static MainThreadDispatcher New()
    {
        if (s_instance is null)
            lock (s_creationLock)
                s_instance ??= new MainThreadDispatcher();
        return s_instance;
    }

    // ---- Posting (any thread) ------------------------------------------------------------------

    /// <summary>Queues a call. Safe from any thread.</summary>
    public void Post(ActionHolder holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        lock (actions_locker_)
        {
            actions_.Add(holder);
            Volatile.Write(ref actions_count_, actions_.Count);
        }
    }

    public void Post(Callback action) => Post(new ActionHolder0(action));

    public void Post<T1>(Callback<T1> action, T1 a1) => Post(new ActionHolder1<T1>(action, a1));

    public void Post<T1, T2>(Callback<T1, T2> action, T1 a1, T2 a2) => Post(new ActionHolder2<T1, T2>(action, a1, a2));

    public void Post<T1, T2, T3>(Callback<T1, T2, T3> action, T1 a1, T2 a2, T3 a3) =>
        Post(new ActionHolder3<T1, T2, T3>(action, a1, a2, a3));

    public void Post<T1, T2, T3, T4>(Callback<T1, T2, T3, T4> action, T1 a1, T2 a2, T3 a3, T4 a4) =>
        Post(new ActionHolder4<T1, T2, T3, T4>(action, a1, a2, a3, a4));

    public void Post<T1, T2, T3, T4, T5>(Callback<T1, T2, T3, T4, T5> action, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) =>
        Post(new ActionHolder5<T1, T2, T3, T4, T5>(action, a1, a2, a3, a4, a5));

    // ---- Draining (main thread) ----------------------------------------------------------------

    /// <summary>
    /// Runs every call posted before this drain, in posting order. A call that throws is logged and the rest of the
    /// batch still runs. Takes no lock while the queue is empty.
    /// </summary>
    public void OnUpdate()
    {
        if (Volatile.Read(ref actions_count_) <= 0) return;
        ActionHolder[] batch;
        lock (actions_locker_)
        {
            batch = actions_.ToArray();
            actions_.Clear();
            Volatile.Write(ref actions_count_, 0);
        }
        foreach (var holder in batch)
        {
            try
            {
                holder.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
