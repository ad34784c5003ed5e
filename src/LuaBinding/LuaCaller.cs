using Engine;
using LuaBinding.Exposure;
using LuaBinding.Vm;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding;

/// <summary>
/// The script behind the host call under way, read through Lua's debug interface. When a script called a method of
/// a given host type directly, this names the chunk and line it called from and gives Lua's traceback from there.
/// A method that host code called (even host code that a script called) has no script caller.
/// </summary>
public static unsafe class LuaCaller
{
    /// <summary>
    /// "chunk:line: " of the script that called the method of <paramref name="hostType"/> now running, or null when no
    /// script did. Empty when the script's frame is gone (it made the call as a tail call) and no script frame lies
    /// outside it.
    /// </summary>
    public static string? Place(Type hostType) => TryFind(hostType, out _, out _, out string place) ? place : null;

    /// <summary>
    /// Lua's traceback ("stack traceback:", then a line per frame) from the script that called the method of
    /// <paramref name="hostType"/> now running; null when no script did, or when Lua could not build the text.
    /// </summary>
    public static string? Traceback(Type hostType)
    {
        if (!TryFind(hostType, out IntPtr l, out int level, out _)) return null;
        int top = lua_gettop(l);
        try
        {
            if (lua_checkstack(l, 5) == 0 || !PushLibraryTraceback(l)) return null;
            lua_pushnil(l);
            // The traceback function's own frame becomes level 0, so the script's frame moves one level out.
            lua_pushinteger(l, level + 1);
            // Protected: building the text allocates, and a memory error must not unwind through managed frames.
            return PCall(l, 2, 1, 0) == Ok && lua_type(l, -1) == TString ? ToText(l, -1) : null;
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    private static bool TryFind(Type hostType, out IntPtr l, out int level, out string place)
    {
        ArgumentNullException.ThrowIfNull(hostType);
        l = IntPtr.Zero;
        level = -1;
        place = "";
        // Lua is read only on the main thread.
        if (!Runtime.IsMainThread || LuaServer.Main is not { IsLive: true } server) return false;
        l = server.CurrentState;
        if (!IsRunningMethodOf(l, server, hostType)) return false;
        level = ScriptFrame.Find(l, out place);
        // No script frame left: trace from the frame above the layer's entry.
        if (level < 0) level = 1;
        return true;
    }

    /// <summary>[-0, +0] Whether the function at level 0 is the layer's entry into a method of <paramref name="hostType"/>.</summary>
    private static bool IsRunningMethodOf(IntPtr l, LuaServer server, Type hostType)
    {
        byte* ar = stackalloc byte[ScriptFrame.DebugRecordSize];
        // With no call under way the stack has no level 0.
        if (lua_getstack(l, 0, ar) == 0 || lua_checkstack(l, 2) == 0) return false;
        int top = lua_gettop(l);
        try
        {
            if (lua_getinfo(l, "f"u8, ar) == 0 || lua_tocfunction(l, -1) != (IntPtr)Callbacks.InvokePointer) return false;
            // The entry's one upvalue names its call target (see Callbacks.Pack).
            if (lua_getupvalue(l, -1, 1) == null || lua_isinteger(l, -1) == 0) return false;
            long packed = lua_tointegerx(l, -1, null);
            return (int)(packed >> 32) == server.Generation
                && CallTargets.Get((int)packed) is MethodGroup group
                && group.Methods.Any(m => m.DeclaringType == hostType);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>[-0, +3] Pushes the loaded table, the debug library and its traceback; false when a script removed them.</summary>
    private static bool PushLibraryTraceback(IntPtr l) =>
        // The library as loaded, not the global "debug", which a script may have replaced.
        RawGetField(l, RegistryIndex, "_LOADED") == TTable
        && RawGetField(l, -1, "debug") == TTable
        && RawGetField(l, -1, "traceback") == TFunction;
}
