namespace Engine;

/// <summary>A component that can be enabled and disabled; disabled behaviours get no per-frame calls.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Enable and disable callbacks run synchronously from this setter when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal override bool IsEnabledForLifecycle => _enabled;
}
