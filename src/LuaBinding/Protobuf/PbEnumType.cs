using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Protobuf;

/// <summary>An enum of a registered schema: value names both ways.</summary>
internal sealed class PbEnumType(string fullName)
{
    private readonly Dictionary<int, int> _nameRefs = new();

    public string FullName { get; } = fullName;

    public Dictionary<string, int> ByName { get; } = new(StringComparer.Ordinal);

    public Dictionary<int, string> ByNumber { get; } = new();

    /// <summary>The first declared value: what an absent field decodes to.</summary>
    public int First { get; set; }

    /// <summary>
    /// Pushes the name of the value <paramref name="number"/>, or nothing when the enum has none. The Lua string is
    /// kept in the registry after its first push, so a decode reads it back instead of encoding and hashing it again.
    /// </summary>
    public bool TryPushName(IntPtr l, int number)
    {
        if (_nameRefs.TryGetValue(number, out int r))
        {
            lua_rawgeti(l, RegistryIndex, r);
            return true;
        }
        if (!ByNumber.TryGetValue(number, out string? name)) return false;
        PushString(l, name);
        lua_pushvalue(l, -1);
        _nameRefs[number] = luaL_ref(l, RegistryIndex);
        return true;
    }
}
