-- The marker: walks the A* path to a target cell, one cell per step, showing the path still ahead.
local Walker = {}
Walker.__index = Walker

local STEP_SECONDS = 0.08

function Walker.new(level, start)
    local self = setmetatable({ level = level, at = start, path = {}, wait = 0, steps = 0 }, Walker)
    level:draw(start.x, start.y, level.TILE.marker)
    return self
end

-- Plans the walk to (x, y); false when there is no path.
function Walker:goTo(x, y)
    local cells = self.level:path(self.at, { x = x, y = y })
    if cells == nil then
        PyxDebug.Log("走不到那里：" .. x .. "," .. y)
        return false
    end
    for _, c in ipairs(self.path) do self.level:draw(c.x, c.y) end
    self.path = cells
    for _, c in ipairs(cells) do self.level:draw(c.x, c.y, self.level.TILE.path) end
    return true
end

-- Moves on when a step is due; gives the cell entered and the step count, or nil.
function Walker:update(dt)
    if #self.path == 0 then return nil end
    self.wait = self.wait + dt
    if self.wait < STEP_SECONDS then return nil end
    self.wait = 0
    local cell = table.remove(self.path, 1)
    self.level:draw(self.at.x, self.at.y)
    self.at = cell
    self.level:draw(cell.x, cell.y, self.level.TILE.marker)
    self.steps = self.steps + 1
    return cell, self.steps
end

return Walker
