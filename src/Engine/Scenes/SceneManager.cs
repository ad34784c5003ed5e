namespace Engine;

/// <summary>
/// Scenes by name. A single load replaces the active scene at the scene-load point at the end of the frame it was
/// requested in: every root object of the old scene is destroyed, objects kept with DontDestroyOnLoad stay.
/// </summary>
public static class SceneManager
{
    private sealed record Request(string Name, Action<Scene> Build, SceneLoadOperation Operation);

    private static readonly Dictionary<string, Action<Scene>> s_builtIn = new(StringComparer.Ordinal);
    private static readonly List<Func<string, Action<Scene>?>> s_sources = new();
    private static readonly List<Request> s_requests = new();
    private static Scene s_active = new("Untitled");
    private static Scene s_persistent = new("DontDestroyOnLoad");
    private static Scene? s_building;

    /// <summary>Raised after a single load has built its scene.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static Scene ActiveScene => s_active;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public static Scene PersistentScene => s_persistent;

    internal static Scene ActiveSceneForNewObjects => s_building ?? s_active;

    // ---- Sources ------------------------------------------------------------------------------

    /// <summary>Registers a scene built by code under a name ("start", "empty", the first scene).</summary>
    public static void RegisterBuiltInScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        s_builtIn[name] = build;
    }

    public static bool HasBuiltInScene(string name) => s_builtIn.ContainsKey(name);

    /// <summary>Adds a lookup for scenes held elsewhere (open asset archives); returns null for unknown names.</summary>
    public static IDisposable AddSceneSource(Func<string, Action<Scene>?> source)
    {
        s_sources.Add(source);
        return new Unregister(() => s_sources.Remove(source));
    }

    // ---- Loading ------------------------------------------------------------------------------

    /// <summary>Requests a single load; it happens at the end of this frame.</summary>
    public static void LoadScene(string name) => LoadSceneAsync(name);

    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var op = new SceneLoadOperation(name);
        var build = Resolve(name);
        if (build is null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or no open archive holds it.");
            op.Finish($"Unknown scene '{name}'.");
            return op;
        }
        s_requests.Add(new Request(name, build, op));
        return op;
    }

    /// <summary>Requests a single load of a scene built by the given code (scenes read from archives).</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, Action<Scene> build)
    {
        var op = new SceneLoadOperation(name);
        s_requests.Add(new Request(name, build, op));
        return op;
    }

    private static Action<Scene>? Resolve(string name)
    {
        if (s_builtIn.TryGetValue(name, out var b)) return b;
        foreach (var source in s_sources)
        {
            var found = source(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The loaded scenes; the persistent scene is kept apart (<see cref="PersistentScene"/>).</summary>
    public static Scene[] GetLoadedScenes() => new[] { s_active };

    internal static IEnumerable<Scene> GetLoadedScenesIncludingPersistent()
    {
        yield return s_active;
        yield return s_persistent;
    }

    internal static void MoveToPersistent(SceneObject root)
    {
        if (ReferenceEquals(root.Scene, s_persistent)) return;
        root.Scene?.RemoveRoot(root);
        s_persistent.AddRoot(root);
        foreach (var o in root.Transform.DepthFirst()) o._scene = s_persistent;
    }

    /// <summary>Runs the loads requested this frame, in request order.</summary>
    internal static void ProcessLoads()
    {
        while (s_requests.Count > 0)
        {
            var request = s_requests[0];
            s_requests.RemoveAt(0);
            string? error = null;
            var old = s_active;
            foreach (var root in old.GetRootObjects()) root.DestroyNow();
            old.IsLoaded = false;
            var scene = new Scene(request.Name);
            s_active = scene;
            s_building = scene;
            try
            {
                request.Build(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                error = e.Message;
            }
            finally
            {
                s_building = null;
            }
            try
            {
                SceneLoaded?.Invoke(scene);
                request.Operation.Finish(error);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal static void Reset()
    {
        s_requests.Clear();
        s_active = new Scene("Untitled");
        s_persistent = new Scene("DontDestroyOnLoad");
        s_building = null;
    }

    internal static void DestroyAll()
    {
        foreach (var root in s_active.GetRootObjects()) root.DestroyNow();
        foreach (var root in s_persistent.GetRootObjects()) root.DestroyNow();
    }

    private sealed class Unregister(Action action) : IDisposable
    {
        private Action? _action = action;

        public void Dispose()
        {
            _action?.Invoke();
            _action = null;
        }
    }
}
