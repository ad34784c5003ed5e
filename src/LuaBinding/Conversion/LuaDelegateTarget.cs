namespace LuaBinding.Conversion;

/// <summary>The Lua function behind a delegate made for the host.</summary>
internal sealed class LuaDelegateTarget(LuaFunction function, Type returnType)
{
    public LuaFunction Function { get; } = function;

    public object? Invoke(object?[] args)
    {
        var results = Function.Call(args);
        return ResultConverter.To(results is { Length: > 0 } ? results[0] : null, returnType);
    }
}
