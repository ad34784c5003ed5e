/*
 * Keeps a callback without arguments until Invoke runs it; a null callback fails at construction.
 */
namespace Shell.Core;

public sealed class ActionHolder0 : ActionHolder
{
    internal readonly MainThreadDispatcher.Callback action_;

    public ActionHolder0(MainThreadDispatcher.Callback action)
    {
        ArgumentNullException.ThrowIfNull(action);
        action_ = action;
    }

    public override void Invoke() => action_();
}
