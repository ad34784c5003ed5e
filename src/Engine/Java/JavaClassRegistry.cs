using System.Collections.Concurrent;

namespace Engine.Java;

/// <summary>
/// The class names the Java bridge knows, each bound to the managed type that plays the Java class: its public
/// constructors, methods and static fields or properties are the Java class's, under the same names. The
/// simulated Java side fills it at start-up. Every member may be called from any thread.
/// </summary>
public static class JavaClassRegistry
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> ByType = new();
    private static readonly ConcurrentDictionary<string, IJavaDynamicObject> Dynamic = new(StringComparer.Ordinal);

    // ---- filling

    /// <summary>Binds <paramref name="javaName"/> (nested classes with '$', "android.os.Build$VERSION") to a type,
    /// replacing an earlier binding of the name.</summary>
    public static void Register(string javaName, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaName);
        ArgumentNullException.ThrowIfNull(type);
        if (ByName.TryGetValue(javaName, out var previous))
            ByType.TryRemove(previous, out _);
        Dynamic.TryRemove(javaName, out _);
        ByName[javaName] = type;
        ByType[type] = javaName;
    }

    /// <summary>Binds <paramref name="javaName"/> to a class that answers its calls itself, replacing an earlier binding.</summary>
    public static void Register(string javaName, IJavaDynamicObject javaClass)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaName);
        ArgumentNullException.ThrowIfNull(javaClass);
        if (ByName.TryRemove(javaName, out var previous))
            ByType.TryRemove(new KeyValuePair<Type, string>(previous, javaName));
        Dynamic[javaName] = javaClass;
    }

    /// <summary>Forgets a name; later lookups of it fail as an unknown class.</summary>
    public static void Unregister(string javaName)
    {
        if (ByName.TryRemove(javaName, out var type))
            ByType.TryRemove(new KeyValuePair<Type, string>(type, javaName));
        Dynamic.TryRemove(javaName, out _);
    }

    // ---- querying

    public static bool IsRegistered(string javaName) => ByName.ContainsKey(javaName) || Dynamic.ContainsKey(javaName);

    /// <summary>The class registered under the name that answers its calls itself, or null.</summary>
    internal static IJavaDynamicObject? DynamicClass(string javaName) =>
        Dynamic.TryGetValue(javaName, out var javaClass) ? javaClass : null;

    /// <summary>The type bound to a Java class name; an unknown name throws "java.lang.ClassNotFoundException".</summary>
    public static Type Resolve(string javaName)
    {
        ArgumentNullException.ThrowIfNull(javaName);
        return ByName.TryGetValue(javaName, out var type) ? type : throw JavaException.ClassNotFound(javaName);
    }

    /// <summary>The Java name under which a type is registered, or its managed name when it is not.</summary>
    public static string NameOf(Type type) => ByType.TryGetValue(type, out var name) ? name : type.FullName ?? type.Name;
}
