using LuaBinding.Native;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Conversion;

/// <summary>Pushes host values onto a Lua stack.</summary>
internal static class StackWriter
{
    public static void PushBoolean(IntPtr l, bool b) => lua_pushboolean(l, b ? 1 : 0);

    public static void PushUInt64(IntPtr l, ulong v)
    {
        // Lua integers are signed 64-bit, so larger values go as floats and lose low digits:
        // 18446744073709551615 arrives as 2^64.
        if (v <= long.MaxValue) lua_pushinteger(l, (long)v);
        else lua_pushnumber(l, v);
    }

    public static void PushStringOrNil(IntPtr l, string? s)
    {
        if (s is null) lua_pushnil(l);
        else PushString(l, s);
    }

    public static void PushBytesOrNil(IntPtr l, byte[]? b)
    {
        if (b is null) lua_pushnil(l);
        else PushBytes(l, b);
    }

    /// <summary>
    /// A result whose static type is a class that rules out every special case of <see cref="Push"/> (so never a boxed
    /// value), pushed by a compiled host call while its closure runs.
    /// </summary>
    public static void PushObjectOrNil(IntPtr l, LuaServer server, object? value)
    {
        if (value is null) lua_pushnil(l);
        else server.PushObjectFromHostCall(l, value);
    }

    public static void Push(IntPtr l, LuaServer server, object? value)
    {
        switch (value)
        {
            case null:
                lua_pushnil(l);
                return;
            case string s:
                PushString(l, s);
                return;
            case bool b:
                lua_pushboolean(l, b ? 1 : 0);
                return;
            case int i:
                lua_pushinteger(l, i);
                return;
            case long i64:
                lua_pushinteger(l, i64);
                return;
            case double d:
                lua_pushnumber(l, d);
                return;
            case float f:
                lua_pushnumber(l, f);
                return;
            case byte[] bytes:
                PushBytes(l, bytes);
                return;
            case Enum e:
                lua_pushinteger(l, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case LuaReference r:
                // When the reference cannot be pushed, nil takes its place, so the caller still
                // finds a value on the stack.
                if (!r.TryPush(l, server)) lua_pushnil(l);
                return;
            case LuaCallback cb:
                if (!cb.Function.TryPush(l, server)) lua_pushnil(l);
                return;
        }
        // Null has returned above, so GetType has an object to work on.
        switch (Type.GetTypeCode(value.GetType()))
        {
            case TypeCode.Byte: lua_pushinteger(l, (byte)value); return;
            case TypeCode.SByte: lua_pushinteger(l, (sbyte)value); return;
            case TypeCode.Int16: lua_pushinteger(l, (short)value); return;
            case TypeCode.UInt16: lua_pushinteger(l, (ushort)value); return;
            case TypeCode.UInt32: lua_pushinteger(l, (uint)value); return;
            case TypeCode.UInt64: PushUInt64(l, (ulong)value); return;
            // A char goes as its code, so 'A' arrives as 65, which StackReader.ToChar reads back.
            case TypeCode.Char: lua_pushinteger(l, (char)value); return;
            case TypeCode.Decimal: lua_pushnumber(l, (double)(decimal)value); return;
        }
        server.PushObject(l, value);
    }
}
