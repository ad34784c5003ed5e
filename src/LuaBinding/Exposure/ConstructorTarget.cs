namespace LuaBinding.Exposure;

/// <summary>The constructors of a struct: its declared ones, plus the default value when called with no arguments.</summary>
internal sealed class ConstructorTarget(string name, MethodGroup? declared, Type valueType) : CallTarget(name)
{
    private Thunk? _default;

    public override int MaxResults => 1;

    public override int Invoke(IntPtr l, LuaServer server)
    {
        if (Native.LuaApi.lua_gettop(l) == 0 || declared is null)
        {
            _default ??= ThunkCompiler.ForDefaultValue(valueType);
            return _default(l, 1, server);
        }
        return declared.Invoke(l, server);
    }
}
