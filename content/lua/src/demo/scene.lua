-- The demo: a generated level drawn with the tile-map renderer, a marker that walks the A* path to the
-- clicked cell, each step sent to the local game server, its echoes shown in the on-screen debug log.
local Level = require "demo.level"
local Walker = require "demo.walker"
local Link = require "demo.link"
local sheet = require "demo.sheet"
local Fit = require "demo.fit"
local Menu = require "demo.menu"
local log = PyxLib.Log.LoggerHelper

local LEVEL_SIZE = 51
-- The panel's list: 12 canvas units above the panel's bottom (content/uidemo/DemoScreen.json), which sits 10 above
-- the window's; the menu bar starts 10 from the window's left.
local LIST_BOTTOM, PANEL_BOTTOM, MENU_LEFT = 12, 10, 10

local Scene = {}

-- Set-up: once, when the behaviour binds this table.
function Scene:Start()
    PyxDebug.CreateInstance()
    self.level = Level.new(sheet, LEVEL_SIZE)
    self.walker = Walker.new(self.level, self.level:startCell())
    self.link = Link.new()
    self.camera = Engine.Camera.Main
    -- Twelve pixels a cell in the 1280 x 720 window, the level in the middle: the debug log sits to its left,
    -- the demo UI panel to its right. A smaller window shows the whole level beside the panel.
    local middle = LEVEL_SIZE / 2
    self.fit = Fit.new(self.camera, { x = middle, y = middle, width = LEVEL_SIZE, height = LEVEL_SIZE },
        { size = 30, x = middle, y = middle, z = -10 }, true)
    -- A new level shakes the view a little.
    self.shaker = self.camera.SceneObject:AddComponent(Shaker)
    self.shaker.PositionScale = Engine.Vector3(0.8, 0.8, 0)
    self:listenToPanel()
    log.Info("demo: level of " .. LEVEL_SIZE .. " x " .. LEVEL_SIZE .. " ready")
    PyxDebug.Log("点击地面上的格子，走到那里")
end

-- The demo UI panel's buttons: a new level, and a clear on-screen log.
function Scene:listenToPanel()
    -- Found through the screen: a panel hidden by another stage is not found by its path.
    local screen = Engine.SceneObject.Find("/DemoScreen(Clone)")
    if IsNull(screen) then return end
    local panel = screen.Transform:Find("Panel").SceneObject
    self.panel = panel
    panel:SetActive(true)
    local newLevel = EventListener.Get(panel.Transform:Find("NewLevel"))
    newLevel.onClick = function() self:newLevel() end
    -- Pointing at the button explains it in the tooltip.
    newLevel.onEnter = function() TooltipManager.Show("换一张新地图") end
    newLevel.onExit = function() TooltipManager.Hide() end
    EventListener.Get(panel.Transform:Find("Clear")).onClick = function() PyxDebug.Clear() end
    -- The emblem's Lua behaviour comes with the template; it binds when the emblem is first activated.
    self.emblem = panel.Transform:Find("Emblem").SceneObject
    self.emblem:SetActive(true)
end

-- A window too narrow for the menu bar beside the panel puts the bar under the panel's lower corner: the list
-- then ends above the bar, so that no row hides behind its buttons.
function Scene:fitList()
    if IsNull(self.panel) or IsNull(Menu.bar) then return end
    local width, height = Engine.Screen.Width, Engine.Screen.Height
    local seen = width .. "x" .. height
    if seen == self.listSeen then return end
    self.listSeen = seen
    local canvasWidth = width / Fit.canvasScale(width, height)
    local menuRight = MENU_LEFT + Menu.bar.Transform.SizeDelta.X
    local under = menuRight > canvasWidth - Fit.PANEL_LEFT
    local list = self.panel.Transform:Find("Scroll")
    local bottom = under and Fit.MENU_TOP - PANEL_BOTTOM + LIST_BOTTOM or LIST_BOTTOM
    list.OffsetMin = Engine.Vector2(list.OffsetMin.X, bottom)
end

function Scene:newLevel()
    self.level:destroy()
    self.level = Level.new(sheet, LEVEL_SIZE)
    self.walker = Walker.new(self.level, self.level:startCell())
    self.shaker:Shake(0.3, 0)
    -- Every other level shows the emblem in gray.
    self.gray = not self.gray
    if self.emblem then self.emblem:SetGray(self.gray) end
    log.Info("demo: new level")
end

-- Per frame: a click picks the target cell; each step of the marker goes to the server.
function Scene:Update()
    self.fit:update()
    if Engine.Input.GetMouseButtonDown(0) then
        local p = self.camera:ScreenToWorldPoint(Engine.Input.MousePosition)
        local x, y = math.floor(p.X), math.floor(p.Y)
        -- Clicks beside the level (on the UI panel) are the panel's.
        local onLevel = x >= 0 and y >= 0 and x < LEVEL_SIZE and y < LEVEL_SIZE
        if onLevel and self.walker:goTo(x, y) then
            log.Info("demo: walking to " .. x .. "," .. y)
        end
    end
    self:fitList()
    local cell, step = self.walker:update(Engine.Time.DeltaTime)
    if cell then self.link:sendMove(cell.x, cell.y, step) end
end

-- Tear-down: when the demo object goes.
function Scene:OnDestroy()
    -- The panel belongs to this stage: hidden and unwired until the dungeon opens again.
    if not IsNull(self.panel) then
        local newLevel = EventListener.Get(self.panel.Transform:Find("NewLevel"))
        newLevel.onClick, newLevel.onEnter, newLevel.onExit = nil, nil, nil
        TooltipManager.Hide()
        EventListener.Get(self.panel.Transform:Find("Clear")).onClick = nil
        self.panel:SetActive(false)
    end
    if not IsNull(self.shaker) then GameUtil.Destroy(self.shaker) end
    self.link:close()
    self.level:destroy()
    log.Info("demo: closed")
end

return Scene
