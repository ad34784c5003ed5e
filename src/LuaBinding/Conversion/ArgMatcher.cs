/*
 * Rates one argument at a time for overload choice. KindOf sorts a parameter type into a coarse
 * kind by looking at the type alone; Score then compares that kind with the Lua value at a stack
 * index. Score converts nothing, so a positive result is a ranking and the later conversion can
 * still fail.
 */
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Conversion;

/// <summary>Scores how well a Lua value fits a parameter: 0 no, 1 loosely (nil for a reference), up to 3 exactly.</summary>
internal static unsafe class ArgMatcher
{
    public static ArgKind KindOf(Type t)
    {
        if (t.IsByRef) t = t.GetElementType()!;
        // Enums must be caught before the type code switch, which would report their underlying
        // integer type.
        if (t.IsEnum) return ArgKind.Enum;
        if (t == typeof(object)) return ArgKind.Any;
        if (t == typeof(Type)) return ArgKind.Type;
        // byte[] has to be tested before the array check below, or it would count as a table.
        if (t == typeof(string) || t == typeof(byte[])) return ArgKind.String;
        if (typeof(Delegate).IsAssignableFrom(t) || t == typeof(LuaFunction) || t == typeof(LuaCallback)) return ArgKind.Function;
        if (t == typeof(LuaTable) || t.IsArray || (t.IsGenericType && t.Namespace == "System.Collections.Generic") ||
            t == typeof(System.Collections.Hashtable) || t == typeof(System.Collections.IDictionary))
            return ArgKind.Table;
        return Type.GetTypeCode(Nullable.GetUnderlyingType(t) ?? t) switch
        {
            TypeCode.Boolean => ArgKind.Boolean,
            TypeCode.Char => ArgKind.Char,
            TypeCode.Single or TypeCode.Double or TypeCode.Decimal => ArgKind.Float,
            TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32
                or TypeCode.Int64 or TypeCode.UInt64 => ArgKind.Integer,
            _ => ArgKind.Object,
        };
    }

    public static int Score(IntPtr l, int idx, ArgKind kind, Type type)
    {
        int t = lua_type(l, idx);
        bool nullable = !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        // Nil fits string or int? with 1 but rules out int with 0.
        if (t is TNil or TNone) return nullable ? 1 : 0;
        switch (kind)
        {
            // Lua's own conversions (a numeral string for a number, a number for a string) fit, but loosest.
            case ArgKind.Integer:
                // With int and double overloads, 3 scores 3 here against 2 for Float, 3.5 scores 0
                // against 3, and the string "3" scores 1 for both.
                return t == TNumber ? (lua_isinteger(l, idx) != 0 ? 3 : 0) : t == TString && StackReader.IsNumeral(l, idx) ? 1 : 0;
            case ArgKind.Float:
                return t == TNumber ? (lua_isinteger(l, idx) != 0 ? 2 : 3) : t == TString && StackReader.IsNumeral(l, idx) ? 1 : 0;
            case ArgKind.Boolean:
                return t == TBoolean ? 3 : 0;
            case ArgKind.String:
                return t == TString ? 3 : t == TNumber ? 1 : 0;
            case ArgKind.Char:
                // A string scores 2, one below the String kind, so a string overload wins over a
                // char one; the length is not looked at.
                return t == TString ? 2 : t == TNumber && lua_isinteger(l, idx) != 0 ? 1 : 0;
            case ArgKind.Enum:
                return t == TNumber && lua_isinteger(l, idx) != 0 ? 3 : t == TString ? 2 : 0;
            case ArgKind.Function:
                // A host object must be an instance of the exact parameter type, while a Lua
                // function fits every delegate type equally.
                return t == TFunction ? 3 : t == TUserdata && type.IsInstanceOfType(StackReader.UserdataObject(l, idx)) ? 3 : 0;
            case ArgKind.Table:
                return t == TTable ? 2 : t == TUserdata && type.IsInstanceOfType(StackReader.UserdataObject(l, idx)) ? 3 : 0;
            case ArgKind.Type:
                // Whether a table is a class table is checked on conversion; no other overload takes a table here.
                return t == TTable ? 2 : t == TUserdata && StackReader.UserdataObject(l, idx) is Type ? 3 : 0;
            case ArgKind.Object:
                return t == TUserdata && type.IsInstanceOfType(StackReader.UserdataObject(l, idx)) ? 3 : 0;
            default:
                // Any value fits object, but only at 1, so an exactly matching parameter outranks
                // it.
                return 1;
        }
    }
}
