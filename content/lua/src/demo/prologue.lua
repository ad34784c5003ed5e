-- The prologue: the full-screen video from "prologue.zbk" before the game; the game starts when it ends,
-- however it ended (a missing or failed video only logs why).
local log = PyxLib.Log.LoggerHelper

local Prologue = {}

local SERIAL = 1

function Prologue.play(thenStart)
    local started = VessinPrologueVideoBridge.Play("prologue.zbk", "prologue", SERIAL, function(serial, ok, reason)
        log.Info("prologue: ended " .. tostring(ok) .. " (" .. reason .. ")")
        thenStart()
    end)
    if not started then thenStart() end
end

return Prologue
