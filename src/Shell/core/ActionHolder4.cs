/*
 * Stores a callback and four arguments for a later Invoke, which can be repeated because nothing
 * is cleared; a null callback throws in the constructor, not when the call runs.
 */
namespace Shell.Core;

public sealed class ActionHolder4<T1, T2, T3, T4> : ActionHolder
{
    internal readonly MainThreadDispatcher.Callback<T1, T2, T3, T4> action_;
    internal readonly T1 a1_;
    internal readonly T2 a2_;
    internal readonly T3 a3_;
    internal readonly T4 a4_;

    public ActionHolder4(MainThreadDispatcher.Callback<T1, T2, T3, T4> action, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        ArgumentNullException.ThrowIfNull(action);
        action_ = action;
        a1_ = a1;
        a2_ = a2;
        a3_ = a3;
        a4_ = a4;
    }

    public override void Invoke() => action_(a1_, a2_, a3_, a4_);
}
