using LuaBinding;
using Shell.LuaHost;

namespace Shell.Core;

public sealed partial class PyxSingleton
{
    /// <summary>
    /// The table of the host object's first Lua behaviour (kinds derived from it included) bound to
    /// <paramref name="luaClassName"/>; when none is, a new behaviour is added and bound to it. Null once the host
    /// object is marked destroyed.
    /// </summary>
    public static LuaTable? GetLuaSingleton(string luaClassName)
    {
        if (hasDestroy || string.IsNullOrEmpty(luaClassName)) return null;
        var host = SingletonSceneObject;
        if (host is null) return null;
        foreach (var behaviour in host.GetComponents<LuaBehaviour>())
            if (behaviour.LuaClassName == luaClassName) return behaviour.GetLuaTable();
        return host.AddComponent<LuaBehaviour>().DoFile(luaClassName);
    }
}
