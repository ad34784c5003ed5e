/*
 * Calls functions of the bound Lua table in two ways: by name, with a fresh lookup for each call,
 * or through the map that Bind fills, whose functions stay held between calls. Both ways end in
 * Invoke. An exception on the way is logged as a warning and becomes null, so a caller cannot tell
 * a failed call from a missing function or an empty result.
 */
using Engine;
using LuaBinding;
using LuaBinding.Exposure;

namespace Shell.LuaHost;

public abstract partial class LuaBehaviourBase
{
    /// <summary>The function of the by-name call under way; released when the call returns.</summary>
    private LuaFunction? func;

    // ---- By name ---------------------------------------------------------------------------------

    /// <summary>Calls the table's function <paramref name="methodName"/> with the table; its first result, or null.</summary>
    [LuaHidden]
    public object? CallMethod(string methodName) => CallByName(methodName, []);

    [LuaHidden]
    public object? CallMethod(string methodName, object? arg) => CallByName(methodName, [arg]);

    [LuaHidden]
    public object? CallMethod(string methodName, object? arg0, object? arg1) => CallByName(methodName, [arg0, arg1]);

    /// <summary>
    /// The array's elements become separate Lua arguments after the table, and a null array counts
    /// as no arguments.
    /// </summary>
    [LuaHidden]
    public object? CallMethod(string methodName, object?[]? args) => CallByName(methodName, args ?? []);

    private object? CallByName(string methodName, ReadOnlySpan<object?> args)
    {
        var table = m_table;
        if (table is null || string.IsNullOrEmpty(methodName)) return null;
        if (!table.IsAlive)
        {
            // A table whose VM is gone is unbound here, before the lookup would run Lua code on
            // it.
            DropStaleTable();
            return null;
        }
        LuaFunction? fn = null;
        try
        {
            // The lookup follows __index, so inherited functions are found too.
            func = fn = LuaClassLookup.Function(table, methodName);
            return fn is null ? null : Invoke(fn, table, args);
        }
        catch (Exception e)
        {
            Log.Warning(FormatException(e), SceneObject);
            return null;
        }
        finally
        {
            fn?.Dispose();
            // A Lua function may call back into this method and replace the field, so it is
            // cleared only while it still holds this call's function.
            if (ReferenceEquals(func, fn)) func = null;
        }
    }

    // ---- Through the method map ------------------------------------------------------------------

    [LuaHidden]
    public object? CallMethod(LuaBehaviourMethod method) => CallMapped(method, []);

    [LuaHidden]
    public object? CallMethod(LuaBehaviourMethod method, object? arg) => CallMapped(method, [arg]);

    [LuaHidden]
    public object? CallMethod(LuaBehaviourMethod method, object? arg0, object? arg1) => CallMapped(method, [arg0, arg1]);

    [LuaHidden]
    public object? CallMethod(LuaBehaviourMethod method, object?[]? args) => CallMapped(method, args ?? []);

    /// <summary>Whether the bound table has a function for <paramref name="method"/>.</summary>
    [LuaHidden]
    public bool HasMethod(LuaBehaviourMethod method) => m_mapMonoMethod?[(int)method] is not null;

    private object? CallMapped(LuaBehaviourMethod method, ReadOnlySpan<object?> args)
    {
        var map = m_mapMonoMethod;
        // The unsigned comparison also rejects negative values: -1 becomes 4294967295, far above
        // the map's 22 slots.
        if (map is null || (uint)method >= (uint)map.Length) return null;
        // The map owns this function and ReleaseMap disposes it, so unlike the by-name path
        // nothing is released after the call.
        var fn = map[(int)method];
        if (fn is null) return null;
        if (!fn.IsAlive)
        {
            DropStaleTable();
            return null;
        }
        try
        {
            return Invoke(fn, m_table, args);
        }
        catch (Exception e)
        {
            Log.Warning(FormatException(e), SceneObject);
            return null;
        }
    }

    /// <summary>Calls <paramref name="fn"/> with the table first (when bound) and the arguments; a Lua error gives null.</summary>
    private static object? Invoke(LuaFunction fn, LuaTable? table, ReadOnlySpan<object?> args)
    {
        // With a table and the arguments a, b, c the last arm calls fn(table, a, b, c).
        object?[]? results = (table is null, args.Length) switch
        {
            (true, _) => fn.Call(args),
            (false, 0) => fn.Call(table),
            (false, 1) => fn.Call(table, args[0]),
            (false, 2) => fn.Call(table, args[0], args[1]),
            _ => fn.Call([table, .. args]),
        };
        return results is { Length: > 0 } ? results[0] : null;
    }
}
