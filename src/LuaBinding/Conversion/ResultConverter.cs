using System.Globalization;

namespace LuaBinding.Conversion;

/// <summary>
/// Turns a Lua result in its natural host form (long, double, string, references) into a declared type, by Lua's
/// own rules: a float passes for an integer only when it has an exact integer value in range, a number passes for
/// a string, a numeral string for a number. Anything else does not convert.
/// </summary>
internal static class ResultConverter
{
    /// <summary>The value as <paramref name="type"/>, or false with <paramref name="result"/> the type's default.</summary>
    public static bool TryTo(object? value, Type type, out object? result)
    {
        result = type.IsValueType && type != typeof(void) ? Activator.CreateInstance(type) : null;
        if (type == typeof(void)) return true;
        Type target = Nullable.GetUnderlyingType(type) ?? type;
        // Nothing returned: null for references and nullables, false for a bool (Lua's falsy nil); other values need one.
        if (value is null) return !type.IsValueType || target != type || target == typeof(bool);
        if (target.IsInstanceOfType(value))
        {
            result = value;
            return true;
        }
        if (value is string numeral && IsNumberType(target) && ToNumber(numeral) is { } parsed) value = parsed;
        try
        {
            object? converted = target switch
            {
                _ when target.IsEnum => value is string s
                    ? (Enum.TryParse(target, s, ignoreCase: false, out object? named) ? named : null)
                    : ExactInteger(value) is { } e ? Enum.ToObject(target, e) : null,
                _ when target == typeof(string) => value is long or double ? NumberText(value) : null,
                _ when target == typeof(byte[]) => value is string text ? System.Text.Encoding.UTF8.GetBytes(text) : null,
                _ when IsIntegerType(target) => ExactInteger(value) is { } i ? Convert.ChangeType(i, target, CultureInfo.InvariantCulture) : null,
                _ when IsNumberType(target) => value is long or double ? Convert.ChangeType(value, target, CultureInfo.InvariantCulture) : null,
                _ => null,
            };
            if (converted is null) return false;
            result = converted;
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private static bool IsIntegerType(Type t) => Type.GetTypeCode(t) is TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or
        TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Char;

    private static bool IsNumberType(Type t) => IsIntegerType(t) || Type.GetTypeCode(t) is TypeCode.Single or TypeCode.Double or TypeCode.Decimal;

    private static long? ExactInteger(object value) => value switch
    {
        long l => l,
        double d when Math.Floor(d) == d && d >= -9.2233720368547758e18 && d < 9.2233720368547758e18 => (long)d,
        _ => null,
    };

    private static object? ToNumber(string s)
    {
        s = s.Trim();
        if (long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)) return l;
        if (s.StartsWith("0x", StringComparison.OrdinalIgnoreCase) &&
            long.TryParse(s.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long h)) return h;
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return d;
        return null;
    }

    /// <summary>A number as Lua's tostring writes it: integers plainly, floats as "%.14g" with ".0" when they look whole.</summary>
    private static string NumberText(object n)
    {
        if (n is long l) return l.ToString(CultureInfo.InvariantCulture);
        double d = (double)n;
        if (double.IsNaN(d)) return d > 0 ? "nan" : "-nan";
        if (double.IsInfinity(d)) return d > 0 ? "inf" : "-inf";
        string s = d.ToString("G14", CultureInfo.InvariantCulture).Replace("E", "e", StringComparison.Ordinal);
        return s.AsSpan().IndexOfAny(".en") < 0 ? s + ".0" : s;
    }
}
