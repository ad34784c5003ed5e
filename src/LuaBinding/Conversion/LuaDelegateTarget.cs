namespace LuaBinding.Conversion;

/// <summary>What a delegate made from a Lua function calls: the function, then its first result as the delegate's.</summary>
internal sealed class LuaDelegateTarget(LuaFunction function, Type delegateType, Type returnType)
{
    public LuaFunction Function { get; } = function;

    public object? Invoke(object?[] args)
    {
        var results = Function.Call(args);
        object? value = results is { Length: > 0 } ? results[0] : null;
        if (ResultConverter.TryTo(value, returnType, out object? result) || results is null) return result;
        // A call that failed was logged already; a result that does not fit is logged here, once per call.
        Engine.Log.Error($"[Lua] {DelegateName(delegateType)}: the Lua function at {Function.Where()} returned " +
            $"{Describe(value)}, which is not a {DelegateName(returnType)}; {Describe(result)} is used instead");
        return result;
    }

    private static string Describe(object? v) => v switch
    {
        null => "nil",
        string s => $"the string \"{s}\"",
        long or double => "the number " + Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture),
        _ => "a " + v.GetType().Name,
    };

    internal static string DelegateName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        string name = t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)];
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(DelegateName)) + ">";
    }
}
