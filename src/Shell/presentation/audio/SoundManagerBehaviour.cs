using Engine;

namespace Shell.Presentation.Audio;

/// <summary>
/// Base of the sound manager. The engine's destroy hook is protected, while the scripts may also call the
/// manager's destroy step by name; this base forwards the hook so the manager can offer that step publicly.
/// </summary>
public abstract class SoundManagerBehaviour : ScriptBehaviour
{
    /// <summary>Runs on the main thread when the component or its object is destroyed.</summary>
    protected override void OnDestroy() => OnDestroyed();

    private protected abstract void OnDestroyed();
}
