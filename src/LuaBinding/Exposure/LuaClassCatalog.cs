using System.Reflection;

namespace LuaBinding.Exposure;

/// <summary>
/// The host classes Lua can reach: every [LuaClass] type of the loaded assemblies that reference this layer,
/// plus types registered by name for assemblies that cannot carry the attribute (the engine).
/// </summary>
public static class LuaClassCatalog
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<Type, string> s_registered = new();
    private static readonly List<Assembly> s_assemblies = new();
    private static readonly Dictionary<Type, ExposedClass> s_built = new();
    private static readonly Dictionary<Type, ExposedClass?> s_resolved = new();

    static LuaClassCatalog()
    {
        foreach (var (type, name) in EngineClasses.All) s_registered[type] = name;
    }

    /// <summary>Exposes <paramref name="type"/> under <paramref name="luaName"/> without an attribute.</summary>
    public static void Register(Type type, string luaName)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrWhiteSpace(luaName);
        lock (s_lock)
        {
            s_registered[type] = luaName;
            s_resolved.Clear();
        }
    }

    /// <summary>Adds an assembly to scan even when it is not loaded yet when binding starts.</summary>
    public static void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (s_lock)
        {
            if (!s_assemblies.Contains(assembly)) s_assemblies.Add(assembly);
            s_resolved.Clear();
        }
    }

    /// <summary>Every exposed class in binding order: registered engine types first, then by Lua name.</summary>
    internal static List<ExposedClass> All()
    {
        lock (s_lock)
        {
            var names = new Dictionary<Type, string>(s_registered);
            foreach (var type in ScanTypes())
                if (type.GetCustomAttribute<LuaClassAttribute>() is { } a) names.TryAdd(type, a.LuaName);
            var result = new List<ExposedClass>();
            foreach (var (type, _) in EngineClasses.All) result.Add(Build(type, names[type]));
            foreach (var kv in names.Where(kv => !EngineClasses.Contains(kv.Key)).OrderBy(kv => kv.Value, StringComparer.Ordinal)
                         .ThenBy(kv => kv.Key.FullName, StringComparer.Ordinal))
                result.Add(Build(kv.Key, kv.Value));
            foreach (var c in result) c.Base ??= NearestBase(c.Type, names);
            return result;
        }
    }

    /// <summary>The exposed class whose instance members objects of <paramref name="runtimeType"/> show.</summary>
    internal static ExposedClass? FindFor(Type runtimeType)
    {
        lock (s_lock)
        {
            if (s_resolved.TryGetValue(runtimeType, out var known)) return known;
            ExposedClass? found = null;
            for (Type? t = runtimeType; t is not null && found is null; t = t.BaseType)
                found = Exposed(t);
            if (found is null)
                foreach (var i in runtimeType.GetInterfaces())
                    if ((found = Exposed(i)) is not null) break;
            s_resolved[runtimeType] = found;
            return found;
        }
    }

    private static ExposedClass? Exposed(Type t)
    {
        if (s_built.TryGetValue(t, out var c)) return c;
        string? name = s_registered.TryGetValue(t, out var n) ? n : t.GetCustomAttribute<LuaClassAttribute>()?.LuaName;
        if (name is null) return null;
        var built = Build(t, name);
        built.Base ??= NearestBase(t, null);
        return built;
    }

    private static ExposedClass Build(Type type, string name)
    {
        if (!s_built.TryGetValue(type, out var c)) s_built[type] = c = new ExposedClass(type, name);
        return c;
    }

    private static ExposedClass? NearestBase(Type type, Dictionary<Type, string>? names)
    {
        for (Type? b = type.BaseType; b is not null; b = b.BaseType)
        {
            string? name = names is not null && names.TryGetValue(b, out var n) ? n
                : s_registered.TryGetValue(b, out var r) ? r : b.GetCustomAttribute<LuaClassAttribute>()?.LuaName;
            if (name is null) continue;
            var c = Build(b, name);
            c.Base ??= NearestBase(b, names);
            return c;
        }
        return null;
    }

    /// <summary>
    /// Assemblies that can hold exposed classes: this one, the loaded ones that reference it, and what those
    /// reference in turn (loaded here, since an assembly no code has touched yet is not loaded).
    /// </summary>
    private static List<Assembly> CandidateAssemblies()
    {
        string self = typeof(LuaClassCatalog).Assembly.GetName().Name!;
        bool Refers(Assembly a) => a.GetName().Name == self || a.GetReferencedAssemblies().Any(r => r.Name == self);
        var found = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic).Concat(s_assemblies));
        while (pending.Count > 0)
        {
            var a = pending.Dequeue();
            string name = a.GetName().Name ?? "";
            if (found.ContainsKey(name) || !Refers(a)) continue;
            found[name] = a;
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (found.ContainsKey(r.Name ?? "")) continue;
                try
                {
                    pending.Enqueue(Assembly.Load(r));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Not shipped beside the program: nothing of it can be exposed.
                }
            }
        }
        return found.Values.OrderBy(a => a.GetName().Name, StringComparer.Ordinal).ToList();
    }

    private static IEnumerable<Type> ScanTypes()
    {
        foreach (var a in CandidateAssemblies())
        {
            Type?[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
                if (t is not null && t.IsDefined(typeof(LuaClassAttribute), inherit: false)) yield return t;
        }
    }
}
