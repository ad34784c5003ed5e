-- The Lua side of the channel-SDK facade: this build has no channel, so the scripts' own start is all there is.
local LuaSDKManager = {}

function LuaSDKManager:InitSDK()
  Engine.Log.Info("SDK facade: native start complete " .. tostring(PyxSDKManager.HasNativeInitCompleted())
    .. ", reviewing " .. tostring(PyxSDKManager.IsReviewing()))
end

function LuaSDKManager:LoginSucc(platform, ...)
  Engine.Log.Info("SDK facade: logged in through " .. platform)
end

return LuaSDKManager
