namespace LuaBinding.Conversion;

/// <summary>An argument from Lua that cannot become the host type; the caller names the member and position.</summary>
internal sealed class LuaArgumentException(int stackIndex, string detail) : Exception(detail)
{
    public int StackIndex { get; } = stackIndex;

    public static LuaArgumentException Expected(int idx, string expected, int luaType) =>
        new(idx, $"{expected} expected, got {Native.LuaApi.TypeName(luaType)}");
}
