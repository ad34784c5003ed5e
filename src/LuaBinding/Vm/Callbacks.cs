using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LuaBinding.Exposure;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Vm;

/// <summary>
/// The C functions Lua calls. None of them lets an exception out or raises a Lua error: failures come back as
/// (marker, message) and the Lua wrapper around the closure raises them, so no longjmp crosses managed frames.
/// </summary>
internal static unsafe class Callbacks
{
    public static delegate* unmanaged[Cdecl]<IntPtr, int> InvokePointer => &Invoke;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> PanicPointer => &Panic;

    public static delegate* unmanaged[Cdecl]<IntPtr, byte*, int, void> WarnPointer => &Warn;

    public static long Pack(int generation, int targetId) => ((long)generation << 32) | (uint)targetId;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Invoke(IntPtr l)
    {
        long packed = lua_tointegerx(l, UpvalueIndex(1), null);
        var server = LuaServer.FromGeneration((int)(packed >> 32));
        var target = CallTargets.Get((int)packed);
        if (server is null || target is null) return Fail(l, "the Lua VM of this function is gone");
        IntPtr previous = server.EnterCallback(l);
        try
        {
            return target.Invoke(l, server);
        }
        catch (Exception e)
        {
            return Fail(l, SafeFormat(target, e));
        }
        finally
        {
            server.LeaveCallback(previous);
        }
    }

    private static string SafeFormat(CallTarget target, Exception e)
    {
        try
        {
            return target.FormatError(e);
        }
        catch
        {
            return target.Name + ": host error";
        }
    }

    private static int Fail(IntPtr l, string message)
    {
        try
        {
            if (lua_checkstack(l, 2) == 0) return 0;
            lua_pushlightuserdata(l, ErrorMarker.Pointer);
            PushString(l, message);
            return 2;
        }
        catch
        {
            return 0;
        }
    }

    [ThreadStatic]
    private static System.Text.StringBuilder? t_warning;

    /// <summary>
    /// Lua's warnings, among them errors raised in __gc finalizers, which would otherwise be lost. A message may come
    /// in pieces; control messages ("@on", "@off") are not logged.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Warn(IntPtr ud, byte* message, int toContinue)
    {
        try
        {
            var text = t_warning ??= new System.Text.StringBuilder();
            text.Append(System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)message));
            if (toContinue != 0) return;
            string whole = text.ToString();
            text.Clear();
            if (!whole.StartsWith('@')) Engine.Log.Warning("[Lua] warning: " + whole);
        }
        catch
        {
            // A warning is never worth a crash.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Panic(IntPtr l)
    {
        try
        {
            string text = lua_type(l, -1) == TString ? ToText(l, -1) : "(no message)";
            Engine.Log.Error("Lua panic (unprotected error): " + text);
        }
        catch
        {
            // Nothing more can be done here; Lua aborts after the panic function returns.
        }
        return 0;
    }
}
