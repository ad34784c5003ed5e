using LuaBinding.Conversion;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding;

/// <summary>
/// A Lua table held by the host. Reads and writes are raw (no metamethods run), on the main thread only; on a
/// worker thread or after the VM is gone they do nothing and read null.
/// </summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaServer server, IntPtr l, int idx) : base(server, l, idx) { }

    public object? this[string key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    public object? this[long index]
    {
        get => Get(index);
        set => Set(index, value);
    }

    /// <summary>Raw read; keys are strings, integers, booleans or references.</summary>
    public object? Get(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Server.TryEnter(out IntPtr l, out int top)) return null;
        try
        {
            if (!TryPushBound(l)) return null;
            if (!PushKey(l, key)) return null;
            lua_rawget(l, -2);
            return StackReader.ToAny(l, -1, Server);
        }
        finally
        {
            Server.Leave(l, top);
        }
    }

    /// <summary>Raw write; a null value removes the key.</summary>
    public void Set(object key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Server.TryEnter(out IntPtr l, out int top)) return;
        try
        {
            if (!TryPushBound(l)) return;
            if (!PushKey(l, key)) return;
            StackWriter.Push(l, Server, value);
            lua_rawset(l, -3);
        }
        finally
        {
            Server.Leave(l, top);
        }
    }

    /// <summary>The function stored under <paramref name="key"/>, or null when the value is not a function.</summary>
    public LuaFunction? GetFunction(string key) => Get(key) as LuaFunction;

    /// <summary>The raw length (border of the array part), 0 when unusable.</summary>
    public int Length
    {
        get
        {
            if (!Server.TryEnter(out IntPtr l, out int top)) return 0;
            try
            {
                return TryPush(l, Server) ? (int)Math.Min(int.MaxValue, lua_rawlen(l, -1)) : 0;
            }
            finally
            {
                Server.Leave(l, top);
            }
        }
    }

    /// <summary>Every key and value, in the table's traversal order.</summary>
    public List<KeyValuePair<object, object?>> Entries()
    {
        var list = new List<KeyValuePair<object, object?>>();
        if (!Server.TryEnter(out IntPtr l, out int top)) return list;
        try
        {
            if (!TryPushBound(l)) return list;
            int t = lua_gettop(l);
            lua_pushnil(l);
            while (lua_next(l, t) != 0)
            {
                object? k = StackReader.ToAny(l, -2, Server);
                object? v = StackReader.ToAny(l, -1, Server);
                if (k is not null) list.Add(new(k, v));
                Pop(l, 1);
            }
            return list;
        }
        finally
        {
            Server.Leave(l, top);
        }
    }

    /// <summary>Pushes the table for a raw read or write; a class table gets its members first if they wait for first use.</summary>
    private bool TryPushBound(IntPtr l)
    {
        if (!TryPush(l, Server)) return false;
        Server.Classes.BindDeferred(l, -1);
        return true;
    }

    /// <summary>The values at 1..Length.</summary>
    public object?[] ToArray()
    {
        int n = Length;
        var a = new object?[n];
        for (int i = 0; i < n; i++) a[i] = Get((long)(i + 1));
        return a;
    }

    private bool PushKey(IntPtr l, object key)
    {
        switch (key)
        {
            case string s: PushString(l, s); return true;
            case long i: lua_pushinteger(l, i); return true;
            case int i: lua_pushinteger(l, i); return true;
            case bool b: lua_pushboolean(l, b ? 1 : 0); return true;
            case double d when !double.IsNaN(d): lua_pushnumber(l, d); return true;
            case LuaReference r: return r.TryPush(l, Server);
            default: throw new ArgumentException("Lua table keys are strings, numbers, booleans or references.", nameof(key));
        }
    }
}
