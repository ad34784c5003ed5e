using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Conversion;

/// <summary>
/// C#'s rule for a params array, applied to Lua arguments: one value in the params place that converts to the array
/// (a sequence table, or a host array of that type) is the array itself; any other value, and more than one, fill
/// the array one by one. So f("v", 5) and f({"v", 5}) both pass two values, and f({ a = 1 }) passes one table.
/// </summary>
internal static unsafe class ParamArray
{
    /// <summary>Whether the <paramref name="count"/> values from <paramref name="idx"/> are the array itself.</summary>
    public static bool IsWhole(IntPtr l, int idx, int count, Type arrayType)
    {
        if (count != 1) return false;
        return lua_type(l, idx) switch
        {
            TTable => IsSequence(l, idx),
            TUserdata => arrayType.IsInstanceOfType(StackReader.UserdataObject(l, idx)),
            _ => false,
        };
    }

    /// <summary>[-0, +0] True when the table's keys are exactly 1..n (an empty table too).</summary>
    private static bool IsSequence(IntPtr l, int idx)
    {
        idx = lua_absindex(l, idx);
        ulong n = lua_rawlen(l, idx);
        ulong keys = 0;
        int top = lua_gettop(l);
        lua_pushnil(l);
        while (lua_next(l, idx) != 0)
        {
            long key = lua_isinteger(l, -2) != 0 ? lua_tointegerx(l, -2, null) : 0;
            if (key < 1 || (ulong)key > n || ++keys > n)
            {
                lua_settop(l, top);
                return false;
            }
            Pop(l, 1);
        }
        return keys == n;
    }
}
