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
    private static readonly Dictionary<ExposedClass, Dictionary<string, MethodGroup>> s_extensionGroups = new();
    private static List<MethodInfo>? s_extensions;

    static LuaClassCatalog()
    {
        foreach (var (type, name) in EngineClasses.All)
        {
            s_registered[type] = name;
            // Enums a class declares inside it (Image.Type) sit in its class table, as in C#.
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public))
                if (nested.IsEnum) s_registered[nested] = name + "." + nested.Name;
        }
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
            ForgetExtensions();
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
            ForgetExtensions();
        }
    }

    /// <summary>Every exposed class in binding order: registered engine types first, then by Lua name.</summary>
    internal static List<ExposedClass> All()
    {
        lock (s_lock)
        {
            var names = new Dictionary<Type, string>(s_registered);
            foreach (var type in ScanTypes())
                if (type.GetCustomAttribute<LuaClassAttribute>() is { } a && a.ExposedType(type) is { } exposed) names.TryAdd(exposed, a.LuaName);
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

    /// <summary>
    /// The extension methods (static, first parameter marked <c>this</c>) of exposed classes that apply to objects of
    /// <paramref name="c"/>, by name, called with a colon on them. A class's own instance methods win; among
    /// extensions of the same name, those for the more derived type come first.
    /// </summary>
    internal static Dictionary<string, MethodGroup> ExtensionsFor(ExposedClass c)
    {
        lock (s_lock)
        {
            if (s_extensionGroups.TryGetValue(c, out var known)) return known;
            s_extensions ??= ScanTypes().Where(t => !t.IsGenericTypeDefinition).Concat(s_registered.Keys).Distinct().SelectMany(ExtensionMethods).ToList();
            var groups = new Dictionary<string, MethodGroup>(StringComparer.Ordinal);
            foreach (var byName in s_extensions.Where(m => m.GetParameters()[0].ParameterType.IsAssignableFrom(c.Type)).GroupBy(m => m.Name))
            {
                var methods = byName.OrderByDescending(m => Depth(m.GetParameters()[0].ParameterType)).Cast<MethodBase>().ToList();
                groups[byName.Key] = CallTargets.Register(new MethodGroup(c.LuaName + "." + byName.Key, methods, instance: false));
            }
            s_extensionGroups[c] = groups;
            return groups;
        }
    }

    private static IEnumerable<MethodInfo> ExtensionMethods(Type t)
    {
        if (!t.IsAbstract || !t.IsSealed || !t.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), inherit: false)) return [];
        return t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly).Where(m =>
            m.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), inherit: false) &&
            !m.IsDefined(typeof(LuaHiddenAttribute), inherit: false) && ExposedClass.IsCallable(m));
    }

    private static int Depth(Type t)
    {
        int d = 0;
        for (Type? b = t; b is not null; b = b.BaseType) d++;
        return d;
    }

    private static void ForgetExtensions()
    {
        s_extensions = null;
        s_extensionGroups.Clear();
    }

    private static ExposedClass? Exposed(Type t)
    {
        if (s_built.TryGetValue(t, out var c)) return c;
        string? name = s_registered.TryGetValue(t, out var n) ? n : LuaClassAttribute.LuaNameOf(t);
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
                : s_registered.TryGetValue(b, out var r) ? r : LuaClassAttribute.LuaNameOf(b);
            if (name is null) continue;
            var c = Build(b, name);
            c.Base ??= NearestBase(b, names);
            return c;
        }
        return null;
    }

    private static List<Assembly>? s_appAssemblies;

    /// <summary>
    /// Assemblies that can hold exposed classes: the loaded ones and the program's own (from its dependency list,
    /// read without loading, since an assembly no code has touched yet is not loaded) that reference this one.
    /// </summary>
    private static List<Assembly> CandidateAssemblies()
    {
        string self = typeof(LuaClassCatalog).Assembly.GetName().Name!;
        s_appAssemblies ??= ProgramAssembliesReferencing(self);
        var found = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies().Concat(s_appAssemblies).Concat(s_assemblies))
        {
            if (a.IsDynamic) continue;
            string name = a.GetName().Name ?? "";
            if (!found.ContainsKey(name) && (name == self || a.GetReferencedAssemblies().Any(r => r.Name == self))) found[name] = a;
        }
        return found.Values.OrderBy(a => a.GetName().Name, StringComparer.Ordinal).ToList();
    }

    private static List<Assembly> ProgramAssembliesReferencing(string self)
    {
        var result = new List<Assembly>();
        if (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is not string list) return result;
        string runtime = System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory();
        // Loaded ones are checked from their loaded form; only the others are read from disk.
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.OrdinalIgnoreCase);
        byte[] needle = System.Text.Encoding.UTF8.GetBytes(self);
        foreach (string path in list.Split(Path.PathSeparator))
        {
            if (path.Length == 0 || path.StartsWith(runtime, StringComparison.Ordinal) || loaded.Contains(Path.GetFileNameWithoutExtension(path))) continue;
            try
            {
                if (!MayReference(path, needle) || !References(path, self)) continue;
                result.Add(Assembly.Load(AssemblyName.GetAssemblyName(path)));
            }
            catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException or InvalidOperationException)
            {
                // Not a readable managed assembly: nothing of it can be exposed.
            }
        }
        return result;
    }

    /// <summary>
    /// A reference names the assembly in the file's string heap, so a file without those bytes cannot hold one; this
    /// cheap test spares the metadata reader for most files.
    /// </summary>
    private static bool MayReference(string path, byte[] name) => File.ReadAllBytes(path).AsSpan().IndexOf(name) >= 0;

    private static bool References(string path, string assemblyName)
    {
        using var stream = File.OpenRead(path);
        using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
        if (!pe.HasMetadata) return false;
        var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        foreach (var handle in md.AssemblyReferences)
            if (md.StringComparer.Equals(md.GetAssemblyReference(handle).Name, assemblyName)) return true;
        return false;
    }

    private static IEnumerable<Type> ScanTypes()
    {
        foreach (var a in CandidateAssemblies())
            foreach (var t in Engine.MarkedMembers.Types(a, typeof(LuaClassAttribute)))
                yield return t;
    }
}
