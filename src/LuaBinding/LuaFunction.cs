namespace LuaBinding;

/// <summary>A Lua function held by the host.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaServer server, IntPtr l, int idx) : base(server, l, idx) { }

    /// <summary>
    /// Calls the function in a protected call on the main thread. Gives every result, or null when the call was
    /// refused (worker thread, VM gone) or raised a Lua error (which the layer has logged with its traceback).
    /// </summary>
    public object?[]? Call(params ReadOnlySpan<object?> args) => Server.CallReference(this, default, args);

    /// <summary>Where the function is defined ("chunk:line"), for messages; "?" when unknown or the VM is gone.</summary>
    public string Where() => Server.DescribeFunction(this);

    /// <summary>Calls the function and gives its first result (null when there is none or the call failed).</summary>
    public object? CallFirst(params ReadOnlySpan<object?> args)
    {
        var r = Call(args);
        return r is { Length: > 0 } ? r[0] : null;
    }
}
