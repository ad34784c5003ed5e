namespace LuaBinding.Exposure;

/// <summary>Keeps a public member of an exposed class out of Lua.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field |
    AttributeTargets.Constructor | AttributeTargets.Event)]
public sealed class LuaHiddenAttribute : Attribute;
