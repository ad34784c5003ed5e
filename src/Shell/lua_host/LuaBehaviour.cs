using LuaBinding.Exposure;

namespace Shell.LuaHost;

/// <summary>The plain Lua behaviour that scenes, templates and scripts attach.</summary>
[LuaClass("LuaBehaviour")]
public class LuaBehaviour : LuaBehaviourBase
{
}
