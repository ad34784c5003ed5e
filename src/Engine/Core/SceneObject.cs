namespace Engine;

/// <summary>
/// An object in a scene: a name, an active flag, a layer, a transform and an ordered list of components.
/// Objects made with <see cref="CreateTemplate"/> belong to no scene: they are templates that never run
/// lifecycle callbacks until cloned with <see cref="EngineObject.Instantiate{T}"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    internal Scene? _scene;
    internal bool _activated; // lifecycle has seen this object active in a scene at least once

    /// <summary>Creates an active root object in the active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, SceneManager.ActiveSceneForNewObjects)
    {
    }

    /// <summary>Creates an active root object in the active scene with the given components (a
    /// <see cref="Transform"/> subclass among them replaces the plain transform).</summary>
    public SceneObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components) AddComponent(type);
    }

    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        _scene = scene;
        _transform = new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        scene?.AddRoot(this);
    }

    private Transform _transform;

    /// <summary>Creates a root object that belongs to no scene (a template, as held by asset archives).</summary>
    public static SceneObject CreateTemplate(string name) => new(name, (Scene?)null);

    public Transform Transform => _transform;

    /// <summary>The scene the object belongs to; null for templates.</summary>
    public Scene? Scene => _scene;

    public bool IsTemplate => _scene is null;

    // ---- Activation -----------------------------------------------------------------------------

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, all parents active, and in a scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (_scene is null || IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Activates or deactivates the object; enable and disable callbacks run before this returns.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Lifecycle.OnHierarchyActivityMaybeChanged(this, wasActive);
    }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer must lie between 0 and 31.");
            _layer = value;
        }
    }

    // ---- Components -----------------------------------------------------------------------------

    internal IReadOnlyList<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; its creation step runs inside this call when the object is active.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to the destroyed object '{Name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.Attach(this);
        _components.Add(component);
        Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component by registered full type name; logs and returns null for an unknown name.</summary>
    /// <summary>Swaps the transform for a subclass (a rectangle transform), keeping parent, children and local values.</summary>
    private Component ReplaceTransform(Type type)
    {
        var replacement = UseTransformType(type);
        Lifecycle.OnComponentAdded(replacement);
        return replacement;
    }

    internal Transform UseTransformType(Type type)
    {
        if (_transform.GetType() == type || type.IsInstanceOfType(_transform)) return _transform;
        if (_transform.GetType() != typeof(Transform))
            throw new InvalidOperationException($"'{Name}' already has a {_transform.GetType().Name}.");
        var replacement = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        replacement.Attach(this);
        replacement.TakeOver(_transform);
        _transform.FinishDestroy();
        _transform = replacement;
        _components[0] = replacement;
        return replacement;
    }

    public Component? AddComponent(string fullTypeName)
    {
        var type = ComponentRegistry.Resolve(fullTypeName);
        if (type is null)
        {
            Log.Error($"AddComponent: no component type is registered as '{fullTypeName}'.", this);
            return null;
        }
        return AddComponent(type);
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T match) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>Gets a component by registered full type name (never a general type search).</summary>
    public Component? GetComponent(string fullTypeName)
    {
        var type = ComponentRegistry.Resolve(fullTypeName);
        return type is null ? null : GetComponent(type);
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T match) found.Add(match);
        return found.ToArray();
    }

    public Component[] GetComponents(Type type)
    {
        var found = new List<Component>();
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) found.Add(c);
        return found.ToArray();
    }

    /// <summary>This object's component, or the nearest parent's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy && !o.IsTemplate) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>This object's component, or the first found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Transform.DepthFirst())
        {
            if (!includeInactive && !o.ActiveInHierarchy && !o.IsTemplate) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var o in Transform.DepthFirst())
        {
            if (!includeInactive && !o.ActiveInHierarchy && !o.IsTemplate) continue;
            foreach (var c in o._components)
                if (!c.IsDestroyed && c is T match) found.Add(match);
        }
        return found.ToArray();
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    // ---- Finding --------------------------------------------------------------------------------

    /// <summary>
    /// Finds an active object. "/a/b" starts at the root objects of the loaded scenes; "a/b" and "a" start at
    /// any active object whose name is the first segment.
    /// </summary>
    public static SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        bool fromRoot = path.StartsWith('/');
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        string rest = string.Join('/', segments, 1, segments.Length - 1);
        foreach (var scene in SceneManager.GetLoadedScenesIncludingPersistent())
        {
            foreach (var root in scene.GetRootObjects())
            {
                var candidates = fromRoot ? new[] { root } : root.Transform.DepthFirst().ToArray();
                foreach (var o in candidates)
                {
                    if (o.Name != segments[0]) continue;
                    var target = rest.Length == 0 ? o.Transform : o.Transform.Find(rest);
                    if (target is not null && target.SceneObject.ActiveInHierarchy) return target.SceneObject;
                }
            }
        }
        return null;
    }

    /// <summary>Every active object of the loaded scenes holding a component of type T, depth-first.</summary>
    public static T? FindFirstComponent<T>() where T : class
    {
        foreach (var scene in SceneManager.GetLoadedScenesIncludingPersistent())
            foreach (var root in scene.GetRootObjects())
            {
                var c = root.GetComponentInChildren<T>();
                if (c is not null) return c;
            }
        return null;
    }

    /// <summary>Keeps a root object (and its tree) across single scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj.Transform.Root.SceneObject;
        if (root._scene is null) return;
        SceneManager.MoveToPersistent(root);
    }

    // ---- Lifetime -------------------------------------------------------------------------------

    private protected override void OnDestroying() => Lifecycle.DestroyObjectTree(this);

    internal void FinishDestroy() => MarkDestroyed();

    private protected override EngineObject CloneObject(Transform? parent) => ObjectCloner.Clone(this, parent);

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    internal void AddClonedComponent(Component c) => _components.Add(c);

    internal void SetLayerRaw(int layer) => _layer = layer;

    internal static SceneObject CreateBare(string name, Scene? scene, bool asRoot)
    {
        var o = new SceneObject(name, asRoot ? scene : (Scene?)null);
        o._scene = scene;
        return o;
    }
}
