namespace LuaBinding;

/// <summary>
/// A Lua callback: a function with an optional table; when the table is set it is passed as the first argument.
/// </summary>
public sealed class LuaCallback : IDisposable
{
    public LuaCallback(LuaFunction function, LuaTable? self = null)
    {
        ArgumentNullException.ThrowIfNull(function);
        Function = function;
        Self = self;
    }

    public LuaFunction Function { get; }

    public LuaTable? Self { get; }

    public bool IsAlive => Function.IsAlive;

    /// <summary>Calls the function (with the table first when set); null when refused or on a Lua error.</summary>
    public object?[]? Call(params ReadOnlySpan<object?> args) =>
        Function.Server.CallReference(Function, Self, args);

    public object? CallFirst(params ReadOnlySpan<object?> args)
    {
        var r = Call(args);
        return r is { Length: > 0 } ? r[0] : null;
    }

    public void Dispose()
    {
        Function.Dispose();
        Self?.Dispose();
    }
}
