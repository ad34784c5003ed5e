/*
 * Keeps a callback with its one argument, fixed at construction, until Invoke passes it on; null
 * callbacks throw immediately.
 */
namespace Shell.Core;

public sealed class ActionHolder1<T1> : ActionHolder
{
    internal readonly MainThreadDispatcher.Callback<T1> action_;
    internal readonly T1 a1_;

    public ActionHolder1(MainThreadDispatcher.Callback<T1> action, T1 a1)
    {
        ArgumentNullException.ThrowIfNull(action);
        action_ = action;
        a1_ = a1;
    }

    public override void Invoke() => action_(a1_);
}
