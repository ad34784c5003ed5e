using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Data asset types by name. An index names a type by its full name ("Namespace.Class"); the class name alone
/// also resolves while exactly one registered type carries it. Only registered types are ever made from data.
/// </summary>
public static class DataAssetRegistry
{
    private static readonly ConcurrentDictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);

    /// <summary>Registers a concrete <see cref="DataAsset"/> subclass with a parameterless constructor.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
            throw new ArgumentException($"{type.FullName} is not a concrete data asset type.", nameof(type));
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.FullName} needs a parameterless constructor to be read from data.", nameof(type));
        s_byFullName[type.FullName!] = type;
    }

    public static void Register<T>() where T : DataAsset, new() => Register(typeof(T));

    /// <summary>Registers every public concrete data asset class of an assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var t in assembly.GetExportedTypes())
            if (typeof(DataAsset).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition
                && t.GetConstructor(Type.EmptyTypes) is not null)
                s_byFullName[t.FullName!] = t;
    }

    /// <summary>The registered type of that full (or unambiguous class) name, or null.</summary>
    public static Type? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (s_byFullName.TryGetValue(name, out var t)) return t;
        Type? found = null;
        foreach (var candidate in s_byFullName.Values)
        {
            if (candidate.Name != name) continue;
            if (found is not null) return null;
            found = candidate;
        }
        return found;
    }
}
