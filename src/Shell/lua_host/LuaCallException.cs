namespace Shell.LuaHost;

/// <summary>A Lua error raised inside a class-table function that the shell called directly.</summary>
public sealed class LuaCallException(string function, string luaMessage) : Exception(function + ": " + luaMessage)
{
    /// <summary>The name of the Lua function that raised it.</summary>
    public string Function { get; } = function;
}
