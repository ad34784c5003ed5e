using LuaBinding;

namespace Shell.LuaHost;

/// <summary>
/// Finds a class table's function by name the way Lua code would (t[k], so functions inherited through the
/// metatable's __index count), inside a protected call: a failing __index gives nothing. Main thread only.
/// </summary>
internal static class LuaClassLookup
{
    private const string Source = "return function(t, k) local v = t[k] if type(v) == 'function' then return v end end";

    private static LuaFunction? s_get;

    /// <summary>The function <paramref name="table"/>[<paramref name="name"/>], or null when that is no function.</summary>
    public static LuaFunction? Function(LuaTable table, string name)
    {
        var get = s_get;
        if (get is null || !get.IsAlive || !ReferenceEquals(get.Server, table.Server))
        {
            get?.Dispose();
            s_get = get = table.Server.DoString(Source, nameof(LuaClassLookup)) is [LuaFunction f] ? f : null;
        }
        return get?.CallFirst(table, name) as LuaFunction;
    }
}
