namespace LuaBinding.Exposure;

/// <summary>
/// Exposes a host class, struct or enum to Lua under a dotted name ("UI.Dialog", "pbproc.api").
/// Every public member it declares is reachable from Lua unless marked <see cref="LuaHiddenAttribute"/>;
/// members of exposed base classes are reached through the base.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface,
    Inherited = false)]
public sealed class LuaClassAttribute : Attribute
{
    public LuaClassAttribute(string luaName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(luaName);
        LuaName = luaName;
    }

    /// <summary>The dotted name under which scripts reach the class.</summary>
    public string LuaName { get; }

    /// <summary>
    /// For a generic class: the type arguments of the one closed form that scripts reach under <see cref="LuaName"/>
    /// (Lua has no type parameters, so each Lua name stands for one closed form). Other closed forms are not exposed.
    /// </summary>
    public Type[]? GenericArguments { get; init; }

    /// <summary>The type exposed for a class carrying this attribute: the class itself, or its closed form.</summary>
    public Type? ExposedType(Type declared)
    {
        if (!declared.IsGenericTypeDefinition) return declared;
        if (GenericArguments is not { Length: > 0 } args || args.Length != declared.GetGenericArguments().Length) return null;
        return declared.MakeGenericType(args);
    }

    /// <summary>The Lua name of <paramref name="type"/> when it is exposed by its own attribute, else null.</summary>
    public static string? LuaNameOf(Type type)
    {
        var declared = type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type;
        if (declared.GetCustomAttributes(typeof(LuaClassAttribute), inherit: false) is not [LuaClassAttribute a]) return null;
        return a.ExposedType(declared) == type ? a.LuaName : null;
    }
}
