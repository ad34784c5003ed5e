using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Conversion;

/// <summary>
/// One delegate per Lua function and delegate type, so that removing a handler finds the one that was added.
/// Lua keeps function -> number in a weak-keyed table; the host keeps (number, type) -> weak delegate. A delegate
/// keeps its function alive; once the host drops the delegate both sides can be collected.
/// </summary>
internal sealed unsafe class DelegateCache(LuaServer server, int tableRef)
{
    private readonly Dictionary<(long, Type), WeakReference<Delegate>> _delegates = new();
    private long _nextId = 1;
    private int _purgeAt = 256;

    /// <summary>The delegate for the function at <paramref name="idx"/> of <paramref name="l"/>.</summary>
    public Delegate Get(IntPtr l, int idx, Type delegateType)
    {
        idx = lua_absindex(l, idx);
        lua_rawgeti(l, RegistryIndex, tableRef);
        lua_pushvalue(l, idx);
        lua_rawget(l, -2);
        long id;
        if (lua_isinteger(l, -1) != 0)
        {
            id = lua_tointegerx(l, -1, null);
            Pop(l, 1);
        }
        else
        {
            Pop(l, 1);
            id = _nextId++;
            lua_pushvalue(l, idx);
            lua_pushinteger(l, id);
            lua_rawset(l, -3);
        }
        Pop(l, 1);
        if (_delegates.TryGetValue((id, delegateType), out var weak) && weak.TryGetTarget(out var existing)) return existing;
        var d = DelegateFactory.Create(delegateType, new LuaFunction(server, l, idx));
        _delegates[(id, delegateType)] = new WeakReference<Delegate>(d);
        if (_delegates.Count >= _purgeAt) Purge();
        return d;
    }

    /// <summary>The delegate for a function the host holds; null when its VM is gone or not on the main thread.</summary>
    public Delegate? For(LuaFunction function, Type delegateType)
    {
        if (!server.TryEnter(out IntPtr l, out int top)) return null;
        try
        {
            return function.TryPush(l, server) ? Get(l, lua_gettop(l), delegateType) : null;
        }
        finally
        {
            server.Leave(l, top);
        }
    }

    private void Purge()
    {
        foreach (var key in _delegates.Where(kv => !kv.Value.TryGetTarget(out _)).Select(kv => kv.Key).ToList())
            _delegates.Remove(key);
        _purgeAt = Math.Max(256, _delegates.Count * 2);
    }
}
