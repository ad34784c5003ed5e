/*
 * Stores a callback and three arguments at construction and passes them in the same order on
 * Invoke; only the callback is checked for null, before anything is stored.
 */
namespace Shell.Core;

public sealed class ActionHolder3<T1, T2, T3> : ActionHolder
{
    internal readonly MainThreadDispatcher.Callback<T1, T2, T3> action_;
    internal readonly T1 a1_;
    internal readonly T2 a2_;
    internal readonly T3 a3_;

    public ActionHolder3(MainThreadDispatcher.Callback<T1, T2, T3> action, T1 a1, T2 a2, T3 a3)
    {
        ArgumentNullException.ThrowIfNull(action);
        action_ = action;
        a1_ = a1;
        a2_ = a2;
        a3_ = a3;
    }

    public override void Invoke() => action_(a1_, a2_, a3_);
}
