-- The Lua side of the native bridge on the host object: the device-info table and speech results.
local LuaNativeManager = {}

function LuaNativeManager:OnDeviceInfoCollected(info)
  Engine.Log.Info("native bridge: device GUID " .. tostring(info.GUID))
end

function LuaNativeManager:SpeechResult(text)
  PyxDebug.Log("heard: " .. text)
end

return LuaNativeManager
