-- Entry module: the host runs it once the script archive is loaded.
-- The demo lives on one scene object whose Lua behaviour forwards the engine's events to "demo.scene".
local demo = Engine.SceneObject("Demo")
GameUtil.AddComponent(demo, "Shell.LuaHost.LuaBehaviour"):DoFile("demo.scene")
