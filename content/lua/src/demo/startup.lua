-- The start-up screen's last stretch. The binding leaves the bar short of full; once the scripts are loaded the
-- bar runs on to 100 % (the behaviour "demo.startupbar") and stays full a moment, so the player sees the start-up
-- finish before the screen goes.
local Startup = {}

Startup.BAR = "/Bootstrap/bootstrap/bottom/bar/"

-- Runs `done` once the bar has been seen full; at once when the screen has no bar.
function Startup.finish(done)
    local fill = Engine.SceneObject.Find(Startup.BAR .. "progress")
    if IsNull(fill) then
        done()
        return
    end
    Startup.done = done
    fill:AddComponent("Shell.LuaHost.LuaBehaviour"):DoFile("demo.startupbar")
end

-- Called by the bar's behaviour when the bar has been full long enough.
function Startup.filled()
    local done = Startup.done
    Startup.done = nil
    if done then done() end
end

return Startup
