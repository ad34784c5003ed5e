-- A generated level drawn with the tile-map renderer: walls and floor from the tile sheet, with box,
-- monster and teleport slots marked on it.
local Level = {}
Level.__index = Level

-- Tile ids of the tile sheet.
Level.TILE = { wall = 0, floor = 1, box = 2, monster = 3, teleport = 4, marker = 5, path = 6 }
local TILE = Level.TILE
local TILE_PIXELS = 16

function Level.new(sheet, size)
    local self = setmetatable({ sheet = sheet, size = size, marks = {} }, Level)
    self.grid = DungeonGenerator():Generate(size, size)
    self.astar = AStarGrid(self.grid)
    self.object = Engine.SceneObject("Level")
    self.map = GameUtil.AddComponent(self.object, "Shell.Dungeon.TileMap.TileMapBehaviour")
    self.map.MeshSettings = TileMap.TileMeshSettings(size, size, TILE_PIXELS)
    for y = 0, size - 1 do
        for x = 0, size - 1 do self:draw(x, y) end
    end
    self:markSlots()
    return self
end

-- Empty cells are solid rock: drawn and walked as walls.
function Level:isOpen(x, y)
    local t = self.grid:GetItem(x, y)
    return t ~= TileType.Wall and t ~= TileType.Empty
end

-- Draws a tile at (x, y): the given one, else the cell's own (its mark, floor or wall).
function Level:draw(x, y, tile)
    tile = tile or self.marks[y * self.size + x] or (self:isOpen(x, y) and TILE.floor or TILE.wall)
    self.map:SetTile(x, y, self.sheet:Get(tile))
end

function Level:mark(p, tile)
    if p == nil then return end
    self.marks[p.y * self.size + p.x] = tile
    self:draw(p.x, p.y)
end

function Level:markSlots()
    local boxes = self.grid:RandomBoxSlots(4, 0)
    for i = 0, #boxes - 1 do self:mark(boxes[i], TILE.box) end
    for _ = 1, 3 do self:mark(self.grid:RandomMonsterSlot(), TILE.monster) end
    self:mark(self.grid:RandomTeleportSlot(), TILE.teleport)
end

-- An open cell to start on, kept free of marks.
function Level:startCell()
    local p = self.grid:RandomOneEmptySlot()
    return { x = p.x, y = p.y }
end

-- The cells after `from` up to `to` along the A* path, or nil when `to` cannot be reached.
function Level:path(from, to)
    local a = self.astar:GetNodeFromPosition(from.x, from.y)
    local b = self.astar:GetNodeFromPosition(to.x, to.y)
    if a == nil or b == nil then return nil end
    local nodes = AStar.FindPath(a, b, self.astar)
    if nodes == nil or #nodes == 0 then return nil end
    local cells = {}
    for i = 0, #nodes - 1 do cells[#cells + 1] = { x = nodes[i].x, y = nodes[i].y } end
    return cells
end

function Level:destroy()
    GameUtil.Destroy(self.object)
end

return Level
