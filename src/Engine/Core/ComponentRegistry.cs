using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Component types by registered full name ("Namespace.Class"). By-name lookups go only through this registry,
/// never through a general type search, so scripts and data can name only registered component classes.
/// </summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> s_types = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Assembly, bool> s_assemblies = new();

    static ComponentRegistry() => RegisterAssembly(typeof(ComponentRegistry).Assembly);

    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        s_types[type.FullName!] = type;
    }

    /// <summary>Registers every public, concrete component class of an assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        if (!s_assemblies.TryAdd(assembly, true)) return;
        foreach (var t in assembly.GetExportedTypes())
            if (!t.IsAbstract && !t.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(t))
                s_types[t.FullName!] = t;
    }

    /// <summary>The registered type of that full name, or null.</summary>
    public static Type? Resolve(string? fullName) =>
        fullName is not null && s_types.TryGetValue(fullName, out var t) ? t : null;

    public static IReadOnlyCollection<string> Names => s_types.Keys.ToArray();
}
