-- Entry module: the host runs it once the script archive is loaded.
Engine.Log.Info("main: demo scripts loaded")

-- Pause, focus and quit reach game.LuaGameManager through the game manager on the host object.
local manager = PyxGameManager.Instance

-- A scene object whose Lua class turns it a little every frame.
Engine.SceneObject("Spinner"):AddComponent("Shell.LuaHost.LuaBehaviour"):DoFile("game.demo.Spinner")
