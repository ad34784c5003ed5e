using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bench.Lua;

/// <summary>
/// The floor of a Lua-to-host call: a state of its own with one global, <c>echo</c>, a C function written in C#
/// (an unmanaged-callers-only entry, as the layer's) that returns its first argument and does nothing else. A
/// Lua loop calls it; what is left is the price of the VM calling into managed code and back.
/// </summary>
internal sealed unsafe class BareCFunctionLoop : IDisposable
{
    private const string Lib = "lua54";
    private const int RegistryIndex = -1000000 - 1000;
    private const int MultRet = -1;

    private readonly KeraLua.Lua _state = new(openLibs: true);
    private readonly IntPtr _l;
    private readonly int _function;

    /// <param name="chunkReturningFunction">A chunk that returns the function to run; <c>echo</c> is set before it runs.</param>
    public BareCFunctionLoop(string chunkReturningFunction)
    {
        _l = _state.Handle;
        lua_pushcclosure(_l, &Echo, 0);
        _state.SetGlobal("echo");
        if (_state.LoadString(chunkReturningFunction) != KeraLua.LuaStatus.OK) throw new InvalidOperationException(_state.ToString(-1));
        _state.Call(0, 1);
        _function = _state.Ref(KeraLua.LuaRegistry.Index);
    }

    public int Call()
    {
        lua_rawgeti(_l, RegistryIndex, _function);
        int status = lua_pcallk(_l, 0, MultRet, 0, IntPtr.Zero, IntPtr.Zero);
        lua_settop(_l, 0);
        return status;
    }

    public void Dispose() => _state.Dispose();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Echo(IntPtr l)
    {
        lua_settop(l, 1);
        return 1;
    }

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern int lua_rawgeti(IntPtr l, int idx, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern void lua_settop(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    private static extern void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
}
