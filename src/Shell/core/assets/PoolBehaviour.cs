using Engine;

namespace Shell.Core.Assets;

/// <summary>
/// Base of the pool component. The engine's destroy hook is protected, while the scripts may also call the pool's
/// destroy step by name; this base forwards the hook so the derived class can offer that step publicly.
/// </summary>
public abstract class PoolBehaviour : ScriptBehaviour
{
    /// <summary>Runs on the main thread when the component or its object is destroyed.</summary>
    protected override void OnDestroy() => OnDestroyed();

    private protected abstract void OnDestroyed();
}
