-- Fits a stage's world content into the part of the window that the demo's UI leaves free: at the stage's own
-- scale where it fits, smaller in a narrow or low window, and again whenever the window or its safe area changes.
local Fit = {}
Fit.__index = Fit

-- In canvas units: the menu bar's top (44 high, 6 above the bottom) and the dungeon panel's left edge (320 wide,
-- 10 from the right).
local MENU_TOP = 50
local PANEL_LEFT = 330
Fit.MENU_TOP, Fit.PANEL_LEFT = MENU_TOP, PANEL_LEFT

-- The demo's canvases scale with the screen from 1280 x 720, matching width and height half each.
local function canvasScale(width, height)
    return math.sqrt(width / 1280 * height / 720)
end
Fit.canvasScale = canvasScale

local function clamp(value, low, high)
    if high < low then return low end
    return math.max(low, math.min(high, value))
end

-- camera: the camera to place. content: the world rectangle to show, { x, y (its centre), width, height }.
-- design: the camera at the stage's own scale in a 1280 x 720 window, { size (orthographic), x, y, z }.
-- besidePanel: the dungeon panel takes the window's right side.
function Fit.new(camera, content, design, besidePanel)
    local self = setmetatable({ camera = camera, content = content, design = design, besidePanel = besidePanel }, Fit)
    self:update()
    return self
end

-- Places the camera again when the window's size or safe area changed; call every frame.
function Fit:update()
    local width, height = Engine.Screen.Width, Engine.Screen.Height
    local safe = Engine.Screen.SafeArea
    local seen = width .. "x" .. height .. "/" .. safe.Y .. "/" .. safe.YMax
    if seen == self.seen then return end
    self.seen = seen

    local scale = canvasScale(width, height)
    local left, right = 0, width - (self.besidePanel and PANEL_LEFT * scale or 0)
    local bottom, top = safe.Y + MENU_TOP * scale, safe.YMax
    local c, d = self.content, self.design
    -- Screen pixels a world unit: the stage's own, unless the free part is too small for the content.
    local pixels = math.min(height / (2 * d.size), (right - left) / c.width, (top - bottom) / c.height)
    if pixels <= 0 then return end
    -- The content's centre where the stage puts it, moved just enough to stay inside the free part.
    local cx = clamp(width / 2 + (c.x - d.x) * pixels, left + c.width * pixels / 2, right - c.width * pixels / 2)
    local cy = clamp(height / 2 + (c.y - d.y) * pixels, bottom + c.height * pixels / 2, top - c.height * pixels / 2)
    self.camera.OrthographicSize = height / (2 * pixels)
    self.camera.Transform.Position = Engine.Vector3(c.x - (cx - width / 2) / pixels, c.y - (cy - height / 2) / pixels, d.z)
end

return Fit
