using System.Runtime.CompilerServices;
using Engine;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Vm;

/// <summary>
/// The stack layout of every call from the host into Lua, written once:
/// <code>
///   [caller's slots 1..top] [handler] [function] [arguments...]  →  [caller's slots] [handler] [results...]
/// </code>
/// The results are read from the function's slot, never from the top the caller left: a call made inside a host
/// callback (whose frame may hold no values, one or many), on a coroutine or from plain host code finds its own
/// results. A Lua error is logged once, with the handler's traceback, and the call gives null. The entry that
/// began the call restores the caller's top when it leaves (<see cref="LuaServer.Leave"/>).
/// </summary>
internal readonly ref struct ProtectedCall
{
    /// <summary>Stack slots Lua guarantees to a frame without a check (LUA_MINSTACK).</summary>
    private const int LuaMinStack = 20;

    private readonly LuaServer _server;
    private readonly IntPtr _l;
    private readonly int _handler;

    private ProtectedCall(LuaServer server, IntPtr l, int handler)
    {
        _server = server;
        _l = l;
        _handler = handler;
    }

    /// <summary>Where the function is pushed, and where its first result comes back.</summary>
    public int FunctionSlot => _handler + 1;

    /// <summary>
    /// [-0, +0|+1] Readies a call on <paramref name="l"/>, whose stack top is <paramref name="top"/>, with room for
    /// <paramref name="values"/> more values; false (logged) when the stack cannot grow. At rest the main state already
    /// holds the handler in slot 1 and its base frame guarantees LUA_MINSTACK slots, so a small call there neither
    /// pushes a handler nor checks the stack.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryBegin(LuaServer server, IntPtr l, int top, int values, out ProtectedCall call)
    {
        bool atRest = server.IsAtRest(l, top);
        int slots = values + 2;
        if ((!atRest || top + slots > LuaMinStack) && lua_checkstack(l, slots) == 0)
        {
            Log.Error("[Lua] call refused: the Lua stack is full");
            call = default;
            return false;
        }
        int handler = LuaServer.RestingHandlerSlot;
        if (!atRest)
        {
            server.PushHelper(l, LuaServer.Helper.Handler);
            handler = top + 1;
        }
        call = new ProtectedCall(server, l, handler);
        return true;
    }

    /// <summary>
    /// [-(nargs+1), +n] Calls the function in <see cref="FunctionSlot"/> with the <paramref name="nargs"/> values above
    /// it; gives its results (at most <paramref name="nresults"/> unless <see cref="MultRet"/>), or null on a Lua error.
    /// </summary>
    public object?[]? Run(int nargs, int nresults = MultRet) => Call(nargs, nresults) is var count and >= 0 ? Results(count) : null;

    /// <summary>
    /// [-(nargs+1), +n] The call of <see cref="Run"/> without reading its results: gives how many it left from
    /// <see cref="FunctionSlot"/> on, or -1 on a Lua error (logged). Nothing here throws.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Call(int nargs, int nresults = MultRet)
    {
        int status = PCall(_l, nargs, nresults, _handler);
        if (status != Ok)
        {
            Report(_server, _l, status);
            return -1;
        }
        return lua_gettop(_l) - FunctionSlot + 1;
    }

    /// <summary>[-0, +0] The <paramref name="count"/> results from <see cref="FunctionSlot"/> on as host values.</summary>
    public object?[] Results(int count)
    {
        if (count <= 0) return [];
        var results = new object?[count];
        for (int i = 0; i < count; i++) results[i] = Conversion.StackReader.ToAny(_l, FunctionSlot + i, _server);
        return results;
    }

    /// <summary>[-0, +0] Logs the error value on top of the stack (a failed load or call).</summary>
    public void Fail(int status) => Report(_server, _l, status);

    /// <summary>
    /// [-(nargs+1), +1] Calls a helper of the layer's own (pushed with its arguments) where it stands, without a
    /// handler: they never fail but for memory. Leaves its one result, or nil when it failed.
    /// </summary>
    public static void InPlace(LuaServer server, IntPtr l, int nargs)
    {
        if (PCall(l, nargs, 1, 0) is var status and not Ok)
        {
            Report(server, l, status);
            Pop(l, 1);
            lua_pushnil(l);
        }
    }

    private static void Report(LuaServer server, IntPtr l, int status)
    {
        int t = lua_type(l, -1);
        string message = t == TString ? ToText(l, -1) : $"(error object is a {TypeName(t)} value)";
        // A memory error skips the message handler: its place was taken when the allocator refused.
        if (status == ErrMem && server.TakeMemoryPlace() is { } place) message = place + message;
        Log.Error("[Lua] " + message);
    }
}
