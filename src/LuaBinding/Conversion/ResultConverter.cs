using System.Globalization;

namespace LuaBinding.Conversion;

/// <summary>Turns a Lua result in its natural host form (long, double, string, references) into a declared type.</summary>
internal static class ResultConverter
{
    public static object? To(object? value, Type type)
    {
        if (type == typeof(void)) return null;
        Type target = Nullable.GetUnderlyingType(type) ?? type;
        if (value is null) return type.IsValueType && target == type ? Activator.CreateInstance(type) : null;
        if (target.IsInstanceOfType(value)) return value;
        try
        {
            if (target.IsEnum) return value is string s ? Enum.Parse(target, s) : Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture));
            if (target == typeof(byte[]) && value is string text) return System.Text.Encoding.UTF8.GetBytes(text);
            if (value is IConvertible && target.IsPrimitive) return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException or ArgumentException)
        {
            // Falls through to the default value below.
        }
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }
}
