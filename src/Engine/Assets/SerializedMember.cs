using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A member that data may set by name: a public instance field, a public settable property, or a field or
/// property marked <see cref="SerializeFieldAttribute"/>. Members of the engine's base classes are not
/// included, except those of <see cref="Behaviour"/> (its enabled flag).
/// </summary>
internal sealed class SerializedMember
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SerializedMember>> s_cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public void SetValue(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>The settable members of a type by exact name; a derived class's member hides a base one of the same name.</summary>
    public static IReadOnlyDictionary<string, SerializedMember> Of(Type type) => s_cache.GetOrAdd(type, Collect);

    private static IReadOnlyDictionary<string, SerializedMember> Collect(Type type)
    {
        var members = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true)) members.TryAdd(f.Name, new SerializedMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is null) continue;
                if (p.SetMethod.IsPublic || p.IsDefined(typeof(SerializeFieldAttribute), true)) members.TryAdd(p.Name, new SerializedMember(p));
            }
        }
        return members;
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(ValueType);
}
