/*
 * Pairs a callback with two arguments captured at construction, so Invoke needs none; a null
 * callback throws there, while null arguments are not checked.
 */
namespace Shell.Core;

public sealed class ActionHolder2<T1, T2> : ActionHolder
{
    internal readonly MainThreadDispatcher.Callback<T1, T2> action_;
    internal readonly T1 a1_;
    internal readonly T2 a2_;

    public ActionHolder2(MainThreadDispatcher.Callback<T1, T2> action, T1 a1, T2 a2)
    {
        ArgumentNullException.ThrowIfNull(action);
        action_ = action;
        a1_ = a1;
        a2_ = a2;
    }

    public override void Invoke() => action_(a1_, a2_);
}
