-- Entry module: the host runs it once the script archive is loaded.
Engine.Log.Info("main: demo scripts loaded")

-- Pause, focus and quit reach game.LuaGameManager through the game manager on the host object.
local manager = PyxGameManager.Instance

-- The native bridge (Wi-Fi test, device info) and the channel-SDK facade live on the host object too.
Engine.Log.Info("main: Wi-Fi " .. tostring(NativeManager.Instance:isWifi()))
PyxSDKManager.Instance:InitSDK()

-- The start-up screen stays until the scripts are running; the demo's own UI screen takes its place.
local bootstrap = Engine.SceneObject.Find("/Bootstrap")
if not IsNull(bootstrap) then
  GameUtil.Destroy(bootstrap)
  AssetBundleManager.InstantiateSceneObject("uidemo.zbk", "DemoScreen")
end

-- The level demo lives on one scene object whose Lua behaviour forwards the engine's events to "demo.scene".
-- It draws with the tile sheet of "tilemap.zbk"; a host without one runs the rest. It starts after the prologue.
require "demo.prologue".play(function()
  if require "demo.sheet" then
    local demo = Engine.SceneObject("Demo")
    GameUtil.AddComponent(demo, "Shell.LuaHost.LuaBehaviour"):DoFile("demo.scene")
  end
end)

-- A scene object whose Lua class turns it a little every frame.
Engine.SceneObject("Spinner"):AddComponent("Shell.LuaHost.LuaBehaviour"):DoFile("game.demo.Spinner")

-- Music, click sounds and a voice message recorded while V is held.
Engine.SceneObject("SoundDemo"):AddComponent("Shell.LuaHost.LuaBehaviour"):DoFile("game.demo.SoundDemo")

-- The chat panel: a recycling list of rich-text messages over the demo screen.
Engine.SceneObject("Chat"):AddComponent("Shell.LuaHost.LuaBehaviour"):DoFile("demo.chat")
