using System.Runtime.InteropServices;

namespace Bench.Lua;

/// <summary>
/// The floor of a host-to-Lua call: a state of its own with "debug.traceback" in slot 1 and one function held in the
/// registry; a call pushes it, runs <c>lua_pcall</c> with that handler and resets the top. The native functions are
/// bound as the layer binds them (the stack operations without a GC transition, the protected call with one).
/// With a C function set as a global it also carries the floor of a Lua-to-host call (<see cref="EchoFunction"/>).
/// </summary>
internal sealed class BarePCall : IDisposable
{
    private const string Lib = "lua54";
    private const int RegistryIndex = -1000000 - 1000;
    private const int MultRet = -1;

    private readonly KeraLua.Lua _state = new(openLibs: true);
    private readonly IntPtr _l;
    private readonly int _function;

    public BarePCall(string chunkReturningFunction) : this(chunkReturningFunction, null, IntPtr.Zero)
    {
    }

    /// <param name="chunkReturningFunction">The chunk that gives the function each call runs.</param>
    /// <param name="global">A global set, before the chunk runs, to the C function at <paramref name="cFunction"/>.</param>
    /// <param name="cFunction">An unmanaged entry written in C# (a <c>lua_CFunction</c>).</param>
    public BarePCall(string chunkReturningFunction, string? global, IntPtr cFunction)
    {
        _l = _state.Handle;
        if (global is not null)
        {
            lua_pushcclosure(_l, cFunction, 0);
            _state.SetGlobal(global);
        }
        _state.GetGlobal("debug");
        _state.GetField(-1, "traceback");
        _state.Remove(-2);
        if (_state.LoadString(chunkReturningFunction) != KeraLua.LuaStatus.OK) throw new InvalidOperationException(_state.ToString(-1));
        _state.Call(0, 1);
        _function = _state.Ref(KeraLua.LuaRegistry.Index);
    }

    public int Call()
    {
        lua_rawgeti(_l, RegistryIndex, _function);
        int status = lua_pcallk(_l, 0, MultRet, 1, IntPtr.Zero, IntPtr.Zero);
        lua_settop(_l, 1);
        return status;
    }

    public void Dispose() => _state.Dispose();

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern int lua_rawgeti(IntPtr l, int idx, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern void lua_settop(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern void lua_pushcclosure(IntPtr l, IntPtr fn, int n);
}
