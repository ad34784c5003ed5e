namespace Engine;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Lifecycle hooks are declared in the order the frame calls
/// them; every hook runs on the main thread. Only hooks a type overrides are called each frame.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;
    internal bool _awoken;
    internal bool _enabledFired; // OnEnable has run and OnDisable has not yet
    internal bool _started;
    internal bool _startQueued;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _owner?.Name ?? "";
        set { if (_owner is not null) _owner.Name = value; }
    }

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>Enabled flag as the lifecycle sees it; plain components are always enabled.</summary>
    internal virtual bool IsEnabledForLifecycle => true;

    // ---- Lifecycle hooks, in call order -----------------------------------------------------

    /// <summary>Runs once, inside AddComponent (or at the object's first activation), before OnEnable.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs each time the component becomes enabled and its object active in the hierarchy.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs once, in the update phase, before the component's first Update.</summary>
    protected internal virtual void Start() { }

    /// <summary>Runs at each fixed time step, before the frame's updates.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Runs once per frame in the update phase.</summary>
    protected internal virtual void Update() { }

    /// <summary>Runs once per frame after updates and task resumptions.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Runs in the GUI pass, after deferred destroys and rendering.</summary>
    protected internal virtual void OnGUI() { }

    /// <summary>Runs when the component stops being enabled and active, and before OnDestroy.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs once when a component that was awake is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs after this object's (or an ancestor's) parent changed.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>Runs after a child was added to or removed from this object's transform.</summary>
    protected internal virtual void OnTransformChildrenChanged() { }

    /// <summary>Runs after this object's rectangle transform changed size or placement rules.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    /// <summary>Runs after a parent change moved this object under another canvas, and when a canvas above it (or on it) is enabled or disabled.</summary>
    protected internal virtual void OnCanvasHierarchyChanged() { }

    // ---- Lookup forwarding --------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public Component? GetComponent(string fullTypeName) => SceneObject.GetComponent(fullTypeName);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    // ---- Lifetime -----------------------------------------------------------------------------

    private protected override void OnDestroying()
    {
        if (this is Transform)
            throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        Lifecycle.DestroyComponent(this, detach: true);
    }

    internal void FinishDestroy() => MarkDestroyed();

    private protected override EngineObject CloneObject(Transform? parent)
    {
        _ = ObjectCloner.Clone(SceneObject, parent, out var map);
        return map[this];
    }

    /// <summary>Shallow copy with the engine's per-instance state reset; the cloner remaps references.</summary>
    internal Component CloneShallow(SceneObject newOwner)
    {
        var copy = (Component)MemberwiseClone();
        copy.AssignFreshInstanceId();
        copy._owner = newOwner;
        copy._awoken = copy._enabledFired = copy._started = copy._startQueued = false;
        copy.ResetAfterClone();
        return copy;
    }

    /// <summary>Clears runtime state (task lists, registrations) on a fresh clone.</summary>
    private protected virtual void ResetAfterClone() { }

}
