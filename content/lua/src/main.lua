-- Entry module: the host runs it once the script archive is loaded.
Engine.Log.Info("main: demo scripts loaded")

-- Pause, focus and quit reach game.LuaGameManager through the game manager on the host object.
local manager = PyxGameManager.Instance

-- The native bridge (Wi-Fi test, device info) and the channel-SDK facade live on the host object too.
Engine.Log.Info("main: Wi-Fi " .. tostring(NativeManager.Instance:isWifi()))
PyxSDKManager.Instance:InitSDK()

-- The demo menu along the bottom reaches each stage; after the prologue the dungeon opens first.
local Menu = require "demo.menu"
Menu.addStage {
  name = "dungeon", label = "地牢", module = "demo.scene", object = "Demo",
  -- It draws with the tile sheet of "tilemap.zbk"; a host without one runs the rest.
  available = function() return require "demo.sheet" end,
}
Menu.addStage { name = "layers", label = "界面", module = "demo.layers" }
Menu.addStage { name = "effects", label = "特效", module = "demo.effects" }
Menu.addStage { name = "map", label = "地图", module = "demo.map" }
Menu.addStage { name = "chat", label = "聊天", module = "demo.chat", object = "Chat" }
Menu.addAction("voice", "语音", function() require "demo.voice".toggle() end)
-- Restart: everything is released and the app starts again from the scene "start".
Menu.addAction("restart", "重启", function() AssetBundleManager.ReleaseAllAssets() end)

-- The start-up screen stays until the scripts are running and its bar is full; the demo's own screens take its
-- place. A host started without it runs the scripts alone, and whoever started it opens the stages.
local bootstrap = Engine.SceneObject.Find("/Bootstrap")
if not IsNull(bootstrap) then
  require "demo.startup".finish(function()
    GameUtil.Destroy(bootstrap)
    -- The dungeon's side panel, with its own canvas and camera; hidden until the dungeon stage shows it.
    local screen = AssetBundleManager.InstantiateSceneObject("uidemo.zbk", "DemoScreen")
    if not IsNull(screen) then screen.Transform:Find("Panel").SceneObject:SetActive(false) end
    require "demo.prologue".play(function()
      Menu.show()
      Menu.open(Menu.stages[1].name)
    end)
  end)
end

-- A scene object whose Lua class turns it a little every frame.
Engine.SceneObject("Spinner"):AddComponent("Shell.LuaHost.LuaBehaviour"):DoFile("game.demo.Spinner")

-- Music, click sounds and a voice message recorded while V is held.
Engine.SceneObject("SoundDemo"):AddComponent("Shell.LuaHost.LuaBehaviour"):DoFile("game.demo.SoundDemo")
