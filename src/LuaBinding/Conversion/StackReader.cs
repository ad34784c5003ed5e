using System.Collections;
using LuaBinding.Native;
using LuaBinding.Vm;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Conversion;

/// <summary>
/// Reads Lua stack values as host values, converting as Lua's own C functions do: a number passes for a string
/// (in Lua's format) and a string that reads as a number passes for a number; nothing else converts. Overloads are
/// still told apart by type (<see cref="ArgMatcher"/> scores a conversion below an exact fit). Everything here uses
/// raw access only: no metamethod runs, so nothing can raise a Lua error while managed frames are on the stack.
/// </summary>
internal static unsafe class StackReader
{
    /// <summary>
    /// Accepts integral values in any spelling: 3, 3.0 and "3" all give 3.
    /// </summary>
    public static long ToInt64(IntPtr l, int idx)
    {
        int isnum;
        int t = lua_type(l, idx);
        // Testing for a numeral first keeps two errors apart: "abc" is reported as not a number,
        // "2.5" as a number without an integer form.
        if (t == TNumber || (t == TString && IsNumeral(l, idx)))
        {
            long v = lua_tointegerx(l, idx, &isnum);
            if (isnum != 0) return v;
            throw new LuaArgumentException(idx, "number has no integer representation");
        }
        throw LuaArgumentException.Expected(idx, "number", t);
    }

    /// <summary>Whether the string at <paramref name="idx"/> reads as a Lua number (what lua_tonumber accepts).</summary>
    public static bool IsNumeral(IntPtr l, int idx)
    {
        int isnum;
        // Only the success flag matters here. Unlike lua_tolstring on a number, this call leaves
        // the slot as it was.
        lua_tonumberx(l, idx, &isnum);
        return isnum != 0;
    }

    /// <summary>The text of a number as Lua's tostring writes it ("3", "2.5", "1e+20"), from a copy so the slot stays a number.</summary>
    private static string NumberText(IntPtr l, int idx)
    {
        lua_pushvalue(l, idx);
        string s = ToText(l, -1);
        // The copy goes only after its text is in a managed string, since Lua may free a string
        // nothing refers to.
        Pop(l, 1);
        return s;
    }

    /// <summary>
    /// Refuses instead of wrapping: 2147483648 raises an error, where a plain cast would give
    /// -2147483648.
    /// </summary>
    public static int ToInt32(IntPtr l, int idx)
    {
        long v = ToInt64(l, idx);
        if (v is < int.MinValue or > int.MaxValue) throw OutOfRange(idx, v, "int");
        return (int)v;
    }

    /// <summary>
    /// As ToInt32: 40000 raises an error, where a plain cast would give -25536.
    /// </summary>
    public static short ToInt16(IntPtr l, int idx)
    {
        long v = ToInt64(l, idx);
        if (v is < short.MinValue or > short.MaxValue) throw OutOfRange(idx, v, "short");
        return (short)v;
    }

    public static sbyte ToSByte(IntPtr l, int idx)
    {
        long v = ToInt64(l, idx);
        if (v is < sbyte.MinValue or > sbyte.MaxValue) throw OutOfRange(idx, v, "sbyte");
        return (sbyte)v;
    }

    /// <summary>
    /// Accepts 0 to 255; 256 raises an error instead of wrapping to 0.
    /// </summary>
    public static byte ToByte(IntPtr l, int idx)
    {
        long v = ToInt64(l, idx);
        if (v is < 0 or > byte.MaxValue) throw OutOfRange(idx, v, "byte");
        return (byte)v;
    }

    public static ushort ToUInt16(IntPtr l, int idx)
    {
        long v = ToInt64(l, idx);
        if (v is < 0 or > ushort.MaxValue) throw OutOfRange(idx, v, "ushort");
        return (ushort)v;
    }

    public static uint ToUInt32(IntPtr l, int idx)
    {
        long v = ToInt64(l, idx);
        if (v is < 0 or > uint.MaxValue) throw OutOfRange(idx, v, "uint");
        return (uint)v;
    }

    public static ulong ToUInt64(IntPtr l, int idx)
    {
        long v = ToInt64(l, idx);
        // The sign is the only test needed, as any non-negative long fits a ulong. A float of 2^63
        // or more has already failed in ToInt64.
        if (v < 0) throw OutOfRange(idx, v, "ulong");
        return (ulong)v;
    }

    /// <summary>
    /// Takes one-character text or a character code, so "A" and 65 both give 'A'. Text wins over
    /// number reading: "7" gives the digit '7', not code 7. Length counts UTF-16 units, so a
    /// character that needs a surrogate pair is refused.
    /// </summary>
    public static char ToChar(IntPtr l, int idx)
    {
        if (lua_type(l, idx) == TString)
        {
            string s = ToText(l, idx);
            if (s.Length == 1) return s[0];
            throw new LuaArgumentException(idx, "one-character string expected");
        }
        long v = ToInt64(l, idx);
        if (v is < 0 or > char.MaxValue) throw OutOfRange(idx, v, "char");
        return (char)v;
    }

    public static double ToDouble(IntPtr l, int idx)
    {
        int isnum;
        int t = lua_type(l, idx);
        // A number slot cannot fail to convert, so no flag is asked for.
        if (t == TNumber) return lua_tonumberx(l, idx, null);
        if (t == TString)
        {
            // A string that is no numeral falls through to the same error as any other wrong type.
            double v = lua_tonumberx(l, idx, &isnum);
            if (isnum != 0) return v;
        }
        throw LuaArgumentException.Expected(idx, "number", t);
    }

    /// <summary>
    /// The cast rounds to the nearest float, and a double beyond float's range, such as 1e300,
    /// becomes infinity.
    /// </summary>
    public static float ToSingle(IntPtr l, int idx) => (float)ToDouble(l, idx);

    /// <summary>
    /// The cast throws OverflowException, not LuaArgumentException, for NaN, infinity and values
    /// beyond decimal's range.
    /// </summary>
    public static decimal ToDecimal(IntPtr l, int idx) => (decimal)ToDouble(l, idx);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool ToBoolean(IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        // The type is tested first because lua_toboolean follows Lua truthiness and would read 0
        // or a table as true.
        if (t == TBoolean) return lua_toboolean(l, idx) != 0;
        throw LuaArgumentException.Expected(idx, "boolean", t);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static string? ToStringOrNull(IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        return t == TString ? StringCache.Get(StringBytes(l, idx)) : NonStringToString(l, idx, t);
    }

    // Out of line: converting a number calls Lua through a GC transition, whose frame set-up a compiled call that
    // inlined it would pay on every call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string? NonStringToString(IntPtr l, int idx, int t)
    {
        if (t is TNil or TNone) return null;
        if (t == TNumber) return NumberText(l, idx);
        throw LuaArgumentException.Expected(idx, "string", t);
    }

    public static byte[]? ToBytes(IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        // Copied byte for byte without decoding, so binary data that is not valid UTF-8 survives.
        if (t == TString) return StringBytes(l, idx).ToArray();
        if (t is TNil or TNone) return null;
        if (t == TNumber) return System.Text.Encoding.UTF8.GetBytes(NumberText(l, idx));
        // A host array is handed over as the same instance, so writes by the receiver show to
        // other holders.
        if (t == TUserdata && UserdataObject(l, idx) is byte[] b) return b;
        throw LuaArgumentException.Expected(idx, "string", t);
    }

    /// <summary>
    /// Gives the value as a long, which ScalarTo turns back into the enum. Names are
    /// case-sensitive, but Enum.TryParse also takes numeric text and comma-separated names. A
    /// number is not checked against the defined members.
    /// </summary>
    public static long ToEnumValue(IntPtr l, int idx, Type enumType)
    {
        if (lua_type(l, idx) == TString)
        {
            string name = ToText(l, idx);
            if (Enum.TryParse(enumType, name, ignoreCase: false, out object? v))
                return Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
            throw new LuaArgumentException(idx, $"'{name}' is not a value of {enumType.Name}");
        }
        return ToInt64(l, idx);
    }

    /// <summary>The host object behind a userdata of the calling VM, or null for anything else.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static object? UserdataObject(IntPtr l, int idx)
    {
        // Null for anything but userdata; a light userdata has no length, so only full ones of our size pass.
        var p = (UserdataPayload*)lua_touserdata(l, idx);
        if (p == null || lua_rawlen(l, idx) != (ulong)sizeof(UserdataPayload)) return null;
        // The payload holds no managed reference, only a tag that leads to a server and an id in
        // that server's object table. An unknown tag gives null.
        var server = LuaServer.FromTag(p->Tag);
        return server?.Objects.Get(p->Id);
    }

    /// <summary>The instance a compiled member was called on (stack slot 1); typed, so no reflection on the hot path.</summary>
    public static T ToSelf<T>(IntPtr l)
    {
        if (UserdataObject(l, 1) is T self)
        {
            // A userdata can still lead to an engine object after its destruction. Index 1 lies
            // below ArgBase for instance members, so the message carries no argument number.
            if (self is Engine.EngineObject { IsDestroyed: true }) throw new LuaArgumentException(1, "the object has been destroyed");
            return self;
        }
        // A mismatch lands here so that ToSelf words the error.
        return (T)ToSelf(l, typeof(T));
    }

    /// <summary>As <see cref="ToSelf{T}"/>, with a test for the exact type first (the common case, cheapest check).</summary>
    public static object ToSelfOf(IntPtr l, Type type)
    {
        object? o = UserdataObject(l, 1);
        if (o is not null && (o.GetType() == type || type.IsInstanceOfType(o)))
        {
            if (o is Engine.EngineObject { IsDestroyed: true }) throw new LuaArgumentException(1, "the object has been destroyed");
            return o;
        }
        return ToSelf(l, type);
    }

    /// <summary>The instance a method was called on (stack slot 1).</summary>
    public static object ToSelf(IntPtr l, Type type)
    {
        object? o = UserdataObject(l, 1);
        // The hint about ':' covers a common slip: obj.Move(5) puts 5 in slot 1, where the
        // instance belongs, while obj:Move(5) passes obj there.
        if (o is null || !type.IsInstanceOfType(o))
            throw new LuaArgumentException(1, $"self: {type.Name} expected, got {DescribeValue(l, 1)} (call with ':')");
        if (o is Engine.EngineObject { IsDestroyed: true })
            throw new LuaArgumentException(1, "the object has been destroyed");
        return o;
    }

    /// <summary>
    /// Serves error messages: a userdata with a live host object is named by its .NET type,
    /// anything else by its Lua type.
    /// </summary>
    public static string DescribeValue(IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        if (t == TUserdata && UserdataObject(l, idx) is { } o) return o.GetType().Name;
        return TypeName(t);
    }

    /// <summary>The natural host form of a Lua value (integers as long, floats as double, tables and functions as references).</summary>
    public static object? ToAny(IntPtr l, int idx, LuaServer server)
    {
        switch (lua_type(l, idx))
        {
            case TBoolean: return lua_toboolean(l, idx) != 0;
            case TNumber:
                int isnum;
                long i = lua_tointegerx(l, idx, &isnum);
                // lua_tointegerx also succeeds for the float 3.0, so lua_isinteger decides: 3
                // gives a long, 3.0 a double. Without the cast to object, the conditional would
                // widen the long to double.
                return lua_isinteger(l, idx) != 0 ? (object)i : lua_tonumberx(l, idx, null);
            case TString: return ToText(l, idx);
            case TTable: return new LuaTable(server, l, idx);
            case TFunction: return new LuaFunction(server, l, idx);
            case TUserdata: return UserdataObject(l, idx);
            // Nil, an empty slot, coroutines and light userdata end here.
            default: return null;
        }
    }

    /// <summary>The arguments from <paramref name="from"/> to the top as a params array (<see cref="ParamArray"/>'s rule).</summary>
    public static T[] ToParamArray<T>(IntPtr l, int from, LuaServer server)
    {
        int n = lua_gettop(l) - from + 1;
        if (n <= 0) return [];
        if (ParamArray.IsWhole(l, from, n, typeof(T[]))) return (T[])ToObject(l, from, server, typeof(T[]))!;
        var values = new T[n];
        for (int i = 0; i < n; i++) values[i] = (T)ToObject(l, from + i, server, typeof(T))!;
        return values;
    }

    /// <summary>A type named by its class table or by a type value (what typeof gives); nil is null.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static Type? ToType(IntPtr l, int idx, LuaServer server)
    {
        int t = lua_type(l, idx);
        if (t is TNil or TNone) return null;
        if (t == TTable && server.Classes.TypeOfTable(l, idx) is { } named) return named;
        if (t == TUserdata && UserdataObject(l, idx) is Type type) return type;
        throw NotAType(l, idx, t);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static LuaArgumentException NotAType(IntPtr l, int idx, int t) =>
        new(idx, $"class table or type expected, got {(t == TTable ? "a table that is no class" : DescribeValue(l, idx))}");

    public static LuaFunction? ToFunction(IntPtr l, int idx, LuaServer server)
    {
        int t = lua_type(l, idx);
        if (t == TFunction) return new LuaFunction(server, l, idx);
        if (t is TNil or TNone) return null;
        throw LuaArgumentException.Expected(idx, "function", t);
    }

    public static LuaTable? ToTable(IntPtr l, int idx, LuaServer server)
    {
        int t = lua_type(l, idx);
        if (t == TTable) return new LuaTable(server, l, idx);
        if (t is TNil or TNone) return null;
        throw LuaArgumentException.Expected(idx, "table", t);
    }

    public static LuaCallback? ToCallback(IntPtr l, int idx, LuaServer server)
    {
        var fn = ToFunction(l, idx, server);
        return fn is null ? null : new LuaCallback(fn);
    }

    public static Delegate? ToDelegate(IntPtr l, int idx, LuaServer server, Type delegateType)
    {
        int t = lua_type(l, idx);
        if (t == TFunction) return server.Delegates.Get(l, idx, delegateType);
        if (t is TNil or TNone) return null;
        // A host delegate comes back as itself, but only if it is of the wanted type; a different
        // delegate type with the same signature does not pass.
        if (t == TUserdata && UserdataObject(l, idx) is Delegate d && delegateType.IsInstanceOfType(d)) return d;
        throw LuaArgumentException.Expected(idx, "function", t);
    }

    /// <summary>Any other target type: host objects, nullable values, arrays, lists and dictionaries from tables.</summary>
    public static object? ToObject(IntPtr l, int idx, LuaServer server, Type type)
    {
        // Conversions below push onto the stack, after which a relative index such as -1 would
        // name another slot.
        idx = lua_absindex(l, idx);
        int t = lua_type(l, idx);
        if (t is TNil or TNone)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return null;
            throw LuaArgumentException.Expected(idx, type.Name, t);
        }
        // The underlying type is enough, because a boxed int also unboxes to int?.
        Type target = Nullable.GetUnderlyingType(type) ?? type;
        if (target == typeof(object)) return ToAny(l, idx, server);
        // Has to come before the table branch: a class table stands for a type here, while TableTo
        // has no case for Type and would refuse it.
        if (target == typeof(Type)) return ToType(l, idx, server);
        if (t == TUserdata)
        {
            object? o = UserdataObject(l, idx);
            if (o is not null && target.IsInstanceOfType(o)) return o;
            throw LuaArgumentException.Expected(idx, target.Name, t);
        }
        // A primitive target goes on to ScalarTo, whose readers refuse a table with the Lua type
        // they expected.
        if (t == TTable && !target.IsPrimitive) return TableTo(l, idx, server, target);
        if (t == TFunction)
        {
            if (typeof(Delegate).IsAssignableFrom(target)) return ToDelegate(l, idx, server, target);
            if (target == typeof(LuaFunction)) return ToFunction(l, idx, server);
            if (target == typeof(LuaCallback)) return ToCallback(l, idx, server);
        }
        return ScalarTo(l, idx, server, target);
    }

    private static object? ScalarTo(IntPtr l, int idx, LuaServer server, Type target)
    {
        // Enums come first because Type.GetTypeCode reports an enum's underlying type; an
        // int-based enum would otherwise take the Int32 arm, lose its type and refuse names.
        if (target.IsEnum) return Enum.ToObject(target, ToEnumValue(l, idx, target));
        return Type.GetTypeCode(target) switch
        {
            TypeCode.Boolean => ToBoolean(l, idx),
            TypeCode.Int32 => ToInt32(l, idx),
            TypeCode.Int64 => ToInt64(l, idx),
            TypeCode.Int16 => ToInt16(l, idx),
            TypeCode.SByte => ToSByte(l, idx),
            TypeCode.Byte => ToByte(l, idx),
            TypeCode.UInt16 => ToUInt16(l, idx),
            TypeCode.UInt32 => ToUInt32(l, idx),
            TypeCode.UInt64 => ToUInt64(l, idx),
            TypeCode.Double => ToDouble(l, idx),
            TypeCode.Single => ToSingle(l, idx),
            TypeCode.Decimal => ToDecimal(l, idx),
            TypeCode.Char => ToChar(l, idx),
            TypeCode.String => ToStringOrNull(l, idx),
            _ when target == typeof(byte[]) => ToBytes(l, idx),
            _ when target == typeof(LuaTable) => ToTable(l, idx, server),
            _ => throw LuaArgumentException.Expected(idx, target.Name, lua_type(l, idx)),
        };
    }

    private static object? TableTo(IntPtr l, int idx, LuaServer server, Type target)
    {
        if (target == typeof(LuaTable) || target == typeof(object)) return new LuaTable(server, l, idx);
        // Jagged arrays such as int[][] also have rank 1 and are filled by recursion;
        // multidimensional arrays end in the error below.
        if (target.IsArray && target.GetArrayRank() == 1)
        {
            Type e = target.GetElementType()!;
            // Only the sequence part counts: {10, 20, x = 5} read as int[] gives 10 and 20. Lua
            // index i + 1 goes to array index i.
            int n = checked((int)lua_rawlen(l, idx));
            var array = Array.CreateInstance(e, n);
            for (int i = 0; i < n; i++) array.SetValue(Element(l, idx, i + 1, server, e), i);
            return array;
        }
        if (target.IsGenericType)
        {
            Type def = target.GetGenericTypeDefinition();
            Type[] args = target.GetGenericArguments();
            // List<T> implements these interfaces, so one concrete type serves them all.
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) ||
                def == typeof(ICollection<>) || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyCollection<>))
            {
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(args[0]))!;
                int n = checked((int)lua_rawlen(l, idx));
                for (int i = 0; i < n; i++) list.Add(Element(l, idx, i + 1, server, args[0]));
                return list;
            }
            if (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
            {
                var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(args))!;
                FillDictionary(l, idx, server, dict, args[0], args[1]);
                return dict;
            }
        }
        // Keys go through ToAny, so Lua's integer 1 is stored as a long: a lookup with 1L finds
        // it, one with the int 1 does not.
        if (target == typeof(Hashtable) || target == typeof(IDictionary))
        {
            var table = new Hashtable();
            FillDictionary(l, idx, server, table, typeof(object), typeof(object));
            return table;
        }
        throw LuaArgumentException.Expected(idx, target.Name, TTable);
    }

    /// <summary>
    /// The table index must be absolute, because the element is pushed before ToObject runs.
    /// </summary>
    private static object? Element(IntPtr l, int table, long key, LuaServer server, Type type)
    {
        lua_rawgeti(l, table, key);
        try
        {
            return ToObject(l, lua_gettop(l), server, type);
        }
        catch (LuaArgumentException e)
        {
            // Reported against the table's slot, since the element's temporary slot means nothing
            // to the caller. Nested tables chain the text, as in "element 2: element 1: ...".
            throw new LuaArgumentException(table, $"element {key}: {e.Message}");
        }
        finally
        {
            Pop(l, 1);
        }
    }

    /// <summary>
    /// In the loop the key sits at valueIdx - 1, the value at valueIdx and the key's copy above
    /// them. The index must be absolute, as in Element.
    /// </summary>
    private static void FillDictionary(IntPtr l, int idx, LuaServer server, IDictionary dict, Type keyType, Type valueType)
    {
        int top = lua_gettop(l);
        // A nil key makes lua_next start at the first entry. Each call pops a key and pushes the
        // next pair; at the end it pushes nothing, which leaves the stack as it began.
        lua_pushnil(l);
        try
        {
            while (lua_next(l, idx) != 0)
            {
                int valueIdx = lua_gettop(l);
                object? key;
                // Keys are converted from a copy: reading a number key as text must not disturb the traversal.
                lua_pushvalue(l, valueIdx - 1);
                try
                {
                    // Number keys 1 and "1" both become the text "1", and the entry visited later
                    // replaces the earlier one.
                    key = keyType == typeof(string) && lua_type(l, -1) == TNumber
                        ? Convert.ToString(ToAny(l, -1, server), System.Globalization.CultureInfo.InvariantCulture)
                        : ToObject(l, lua_gettop(l), server, keyType);
                }
                finally
                {
                    Pop(l, 1);
                }
                object? value = ToObject(l, valueIdx, server, valueType);
                // A key without a host form, such as a coroutine read as object, is skipped,
                // because a dictionary takes no null key.
                if (key is not null) dict[key] = value;
                // Drops the value only; the key stays for the next lua_next.
                Pop(l, 1);
            }
        }
        catch (LuaArgumentException e)
        {
            // An interrupted loop leaves its key and value behind, so the saved top is restored.
            lua_settop(l, top);
            throw new LuaArgumentException(idx, "table entry: " + e.Message);
        }
    }

    private static LuaArgumentException OutOfRange(int idx, long v, string type) =>
        new(idx, $"{v.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range for {type}");
}
