-- The prologue: the full-screen video from "prologue.zbk" before the game, on the first run only; a press (mouse
-- or Escape) skips it. The game starts when it ends, however it ended (a missing or failed video only logs why).
local log = PyxLib.Log.LoggerHelper

local Prologue = {}

local SERIAL = 1
local SEEN_KEY = "demo_prologue_seen"

function Prologue.play(thenStart)
    if Engine.Preferences.GetInt(SEEN_KEY, 0) == 1 then
        thenStart()
        return
    end
    local done = false
    local function finish()
        if done then return end
        done = true
        Engine.Preferences.SetInt(SEEN_KEY, 1)
        Engine.Preferences.Save()
        if not IsNull(Prologue.skipper) then GameUtil.Destroy(Prologue.skipper) end
        thenStart()
    end
    local started = VessinPrologueVideoBridge.Play("prologue.zbk", "prologue", SERIAL, function(serial, ok, reason)
        log.Info("prologue: ended " .. tostring(ok) .. " (" .. reason .. ")")
        finish()
    end)
    if not started then
        finish()
        return
    end
    -- A cancelled video calls nothing back: the skip starts the game itself.
    Prologue.skip = function()
        if VessinPrologueVideoBridge.Cancel(SERIAL) then
            log.Info("prologue: skipped")
            finish()
        end
    end
    Prologue.skipper = Engine.SceneObject("PrologueSkip")
    Prologue.skipper:AddComponent("Shell.LuaHost.LuaBehaviour"):DoFile("demo.prologueskip")
end

return Prologue
