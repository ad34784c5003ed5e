-- The Lua side of the game manager on the host object: application pause, focus and quit.
local LuaGameManager = {}

function LuaGameManager:OnApplicationPause(paused)
  Engine.Log.Info("game manager: " .. (paused and "paused" or "resumed"))
end

function LuaGameManager:OnApplicationFocus(focused)
  Engine.Log.Info("game manager: focus " .. (focused and "gained" or "lost"))
end

function LuaGameManager:OnApplicationQuit()
  Engine.Log.Info("game manager: quit")
end

return LuaGameManager
