-- The outdoor map stage: the island map of "map/outdoor.zbk" through the main camera, a label over each building, each
-- clicked cell logged with its kind, and a boat that sails the path from its start to the landing and back.
local log = PyxLib.Log.LoggerHelper
local Fit = require "demo.fit"

local Map = {}

local SECONDS_A_CELL = 0.2
local BUILDINGS = { "Village", "Harbour" }

function Map:Start()
    self.object = AssetBundleManager.InstantiateSceneObject("map/outdoor.zbk", "OutdoorMap")
    if IsNull(self.object) then
        log.Error("map: the template OutdoorMap of map/outdoor.zbk is missing")
        return
    end
    self.map = self.object:GetComponent("Shell.Dungeon.Map.TiledMap")
    -- The whole island (768 x 416 map pixels, 1.5 screen pixels each in the 1280 x 720 window) above the menu.
    local camera = Engine.Camera.Main
    self.fit = Fit.new(camera, { x = 384, y = -208, width = 768, height = 416 }, { size = 240, x = 384, y = -228, z = -10 }, false)
    -- Clicks reach the map through the camera's hits on its collider.
    self.raycaster = GameUtil.AddComponent(camera.SceneObject, "Engine.UI.PhysicsRaycaster")
    for _, name in ipairs(BUILDINGS) do
        local label = self.object.Transform:Find(name).SceneObject:GetComponent("Shell.Dungeon.Map.TileBuildingLabel")
        label:SetLabelText(label.LabelText, true)
        label:SetLabelVisible(true)
    end
    self.map.clickHandler = function(point)
        local x, y = math.floor(point.X), math.floor(point.Y)
        local kind = self.map:GetNodeSea(x, y) and "sea" or (self.map:GetNodeWalkable(x, y) and "land" or "blocked")
        PyxDebug.Log("map: cell " .. x .. "," .. y .. " " .. kind)
    end
    self:planRoute()
end

-- The boat's route: the path between the route's two ends, walked one cell at a time, there and back.
function Map:planRoute()
    local route = self.object.Transform:Find("BoatRoute")
    self.boat = self.object.Transform:Find("Boat")
    local from = self.map:GetPointByWorldPosition(route:Find("Start").Position)
    local to = self.map:GetPointByWorldPosition(route:Find("Landing").Position)
    local path = self.map:FindPath(from, to)
    self.cells = { { x = math.floor(from.X), y = math.floor(from.Y) } }
    if path then
        for i = 0, #path - 1 do self.cells[#self.cells + 1] = { x = path[i].x, y = path[i].y } end
    end
    log.Info("map: boat route of " .. #self.cells .. " cells")
    self.step, self.direction, self.wait = 1, 1, SECONDS_A_CELL
end

function Map:Update()
    if self.fit then self.fit:update() end
    if self.cells == nil or #self.cells < 2 then return end
    self.wait = self.wait - Engine.Time.DeltaTime
    if self.wait > 0 then return end
    self.wait = SECONDS_A_CELL
    if self.step + self.direction < 1 or self.step + self.direction > #self.cells then self.direction = -self.direction end
    self.step = self.step + self.direction
    local cell = self.cells[self.step]
    self.map:UpdateBoatPosition(true, cell.x, cell.y)
    self.boat.Position = self.map:GetWorldPositionByPoint(cell.x, cell.y)
end

function Map:OnDestroy()
    if not IsNull(self.raycaster) then GameUtil.Destroy(self.raycaster) end
    if not IsNull(self.object) then GameUtil.Destroy(self.object) end
end

return Map
