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
}
