namespace Shell.Core;

/// <summary>One call queued on the <see cref="MainThreadDispatcher"/>.</summary>
public abstract class ActionHolder
{
    /// <summary>Runs the call on the main thread.</summary>
    public abstract void Invoke();
}
