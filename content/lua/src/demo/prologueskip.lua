-- A Lua behaviour that skips the prologue at the first press (mouse or Escape).
local Skip = {}

function Skip:Update()
    if Engine.Input.GetMouseButtonDown(0) or Engine.Input.GetKeyDown(Engine.KeyCode.Escape) then
        require "demo.prologue".skip()
    end
end

return Skip
