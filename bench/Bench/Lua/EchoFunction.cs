using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bench.Lua;

/// <summary>
/// The floor of a Lua-to-host call: a C function written in C# (an unmanaged-callers-only entry, as the layer's)
/// that returns its first argument and does nothing else, as the global <c>echo</c> of a bare state. A Lua loop
/// calling it costs the VM's call into managed code and back, and nothing more.
/// </summary>
internal static unsafe class EchoFunction
{
    private const string Lib = "lua54";

    /// <summary>A bare state with <c>echo</c> set, running the function <paramref name="chunkReturningFunction"/> gives.</summary>
    public static BarePCall Loop(string chunkReturningFunction) =>
        new(chunkReturningFunction, "echo", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Echo);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Echo(IntPtr l)
    {
        lua_settop(l, 1);
        return 1;
    }

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern void lua_settop(IntPtr l, int idx);
}
