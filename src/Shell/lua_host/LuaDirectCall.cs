using LuaBinding;

namespace Shell.LuaHost;

/// <summary>
/// Calls a class table's function by name with the table first and lets a Lua error out to the caller as a
/// <see cref="LuaCallException"/>, where the guarded by-name call would report it and go on: for answers whose
/// errors must reach the engine's message call or the calling script. Main thread only.
/// </summary>
internal static class LuaDirectCall
{
    // The VM's own pcall hands the error back as a value, so no error is reported on the way.
    private const string Source = "return function(f, ...) return pcall(f, ...) end";

    private static LuaFunction? s_pcall;

    /// <summary>Calls table[name](table, arg) when that is a function; false when the table has none or is gone.</summary>
    public static bool Call(LuaTable? table, string name, object? arg)
    {
        if (table is null || !table.IsAlive) return false;
        using var fn = LuaClassLookup.Function(table, name);
        if (fn is null) return false;
        var results = Protected(table.Server)?.Call(fn, table, arg);
        if (results is [true, ..]) return true;
        throw new LuaCallException(name, results is [_, string message, ..] ? message : "the Lua call did not run");
    }

    private static LuaFunction? Protected(LuaServer server)
    {
        var pcall = s_pcall;
        if (pcall is null || !pcall.IsAlive || !ReferenceEquals(pcall.Server, server))
        {
            pcall?.Dispose();
            s_pcall = pcall = server.DoString(Source, nameof(LuaDirectCall)) is [LuaFunction f] ? f : null;
        }
        return pcall;
    }
}
