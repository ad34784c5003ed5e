/*
 * Exposes a small placed map and a building with a label and a tile object as Lua globals, then
 * runs one chunk per case and compares its first return value. The constructor starts the runtime,
 * the Lua server and the log capture, and Dispose takes them down. xUnit creates a new instance
 * for each case, so chunks may overwrite fields, clear nodes or move the boat without affecting
 * the next one.
 */
using Engine;
using LuaBinding;
using Shell.Core;
using Shell.Dungeon.Map;
using Shell.Tests.Core;

namespace Shell.Tests.Dungeon.Map;

/// <summary>The map's, the label's and the tile object's Lua surfaces, member by member through the real VM.</summary>
public sealed class MapLuaTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LuaServer _server = new();
    private readonly LogCapture _log = new();

    public MapLuaTests()
    {
        // This loader source is static and outlives the test, which is why Dispose puts the
        // engine's own source back.
        BuiltInAssetLoader.Source = static (_, _) => null;
        _server.StartBinding(null, null);
        // Six columns by three rows: sea in columns 2 and 3 splits the land into a left and a
        // right part, and (0,1) and (5,2) are blocked. The expected values below rely on this
        // layout.
        var map = MapFixture.Place(
            "..~~..",
            "#.~~..",
            "..~~.#");
        // The map extends downwards from its position, so raising it by 3 rows of 32 puts its
        // lower edge at world Y 0 and its area at 0 to 192 by 0 to 96.
        map.Transform.Position = new System.Numerics.Vector3(0, 96, 0);
        _server.SetGlobal("map", map);
        // The names are assigned without local, so they remain as globals for the chunk of the
        // case.
        _server.DoString("""
            building = Engine.SceneObject('house')
            label = GameUtil.AddComponent(building, 'Shell.Dungeon.Map.TileBuildingLabel')
            tile = GameUtil.AddComponent(building, 'Shell.Dungeon.Map.TileObject')
            """);
    }

    public void Dispose()
    {
        // The server is disposed before the runtime that was started ahead of it.
        _log.Dispose();
        BuiltInAssetLoader.Source = BuiltInAssetLoader.EngineResources;
        _server.Dispose();
        _rt.Dispose();
    }

    /// <summary>
    /// Rows count down from the top while world Y grows upwards: world (70, 40) gives column 70 /
    /// 32 = 2 and row (96 - 40) / 32 = 1, hence 21, and the centre of cell (1,2) is X 32 + 16 = 48,
    /// Y 96 - 80 = 16. Path lengths leave out the start cell, so a step to an adjacent cell counts
    /// 1. With (1,1) excepted, (0,1) blocked and sea to the right, (1,2) cannot be reached from
    /// (1,0), which gives nil.
    /// </summary>
    [Theory]
    // Stored fields, read and written.
    [InlineData("return map.NumTilesWide * 10 + map.NumTilesHigh", 63L)]
    [InlineData("return map.TileWidth + map.TileHeight + map.MapWidthInPixels + map.MapHeightInPixels", 64L + 192 + 96)]
    [InlineData("map.Orientation = 2 map.StaggerAxis = 1 map.StaggerIndex = 1 map.HexSideLength = 4 map.NumLayers = 3 return map:AreTilesStaggered() and map.Orientation + map.StaggerAxis + map.StaggerIndex + map.HexSideLength + map.NumLayers", 11L)]
    [InlineData("map.ExportScale = 0.5 return map.ExportScale * map:TileWidthInPixelScaled() + map:TileHeightInPixelScaled()", 24.0)]
    [InlineData("return map.nodes[2] + map.nodes[6]", 3L)]
    [InlineData("local p = map.polygons map.polygons = nil local valid = map:PointIsValid(0, 1) map.polygons = p return valid and not map:PointIsValid(0, 1)", true)]
    [InlineData("map.NumTilesWide = 9 map.nodes = nil return map:GetNodeWalkable(5, 0) and map:GetNodeFromPosition(6, 0) == nil", true)]
    // Sizes and conversions.
    [InlineData("return map:GetMapWidthInPixelsScaled() + map:GetMapHeightInPixelsScaled()", 288.0)]
    [InlineData("local r = map:GetMapRect() return r.X .. ',' .. r.Y .. ',' .. r.Width .. ',' .. r.Height", "0.0,0.0,192.0,96.0")]
    [InlineData("local r = map:GetMapRectInPixelsScaled() return r.Y + r.Height", 96.0)]
    [InlineData("local p = map:GetPointByWorldPosition(Engine.Vector3(70, 40, 0)) return p.X * 10 + p.Y", 21.0)]
    [InlineData("local p = map:GetPointByLocalPosition(Engine.Vector3(-5, 10, 0)) return p.X * 10 + p.Y", 0.0)]
    [InlineData("local w = map:GetWorldPositionByPoint(1, 2) return w.X .. ',' .. w.Y", "48.0,16.0")]
    // Nodes.
    [InlineData("local n = map:GetNodeFromPosition(Engine.Vector2(1.9, 0.2)) return n.x * 10 + n.y", 10L)]
    [InlineData("return tostring(map:GetNodeWalkable(0, 1)) .. tostring(map:GetNodeSea(2, 0)) .. tostring(map:GetNodeSea(9, 9))", "falsetruefalse")]
    [InlineData("map:SetNodeWalkable(0, 1, true) return map:GetNodeWalkable(0, 1)", true)]
    [InlineData("return map:GetUnwalkableNodeByDir(0, 0, 2).x", 2L)]
    [InlineData("return map:GetNearbyWalkableNodeByDir(0, 0, 4).x", 1L)]
    [InlineData("return #map:GetNearbyWalkableNode(0, 1)", 5L)]
    [InlineData("return #map:GetNearbyWalkableNode4(0, 1)", 3L)]
    // Paths, the boat and excepted cells.
    [InlineData("return #map:FindPath(Engine.Vector2(0, 0), Engine.Vector2(1, 2))", 3L)]
    [InlineData("return map:FindPath(Engine.Vector2(0, 0), Engine.Vector2(5, 0)) == nil", true)]
    [InlineData("map:UpdateBoatPosition(true, 2, 0) return #map:FindPath(map:GetNodeFromPosition(1, 0), map:GetNodeFromPosition(4, 0))", 3L)]
    [InlineData("map:AddExceptPoint(1, 1) local p = map:FindPath(Engine.Vector2(1, 0), Engine.Vector2(1, 1)) return #p .. tostring(map:FindPath(Engine.Vector2(1, 0), Engine.Vector2(1, 2)))", "1nil")]
    // Areas.
    [InlineData("return tostring(map:PointIsValid(0, 1)) .. tostring(map:PointIsValid(0, 0))", "falsetrue")]
    [InlineData("local p = map:RandomValidPoint() return p.x <= 1", true)]
    [InlineData("return tostring(map:IsCurrentMainlandBorderContains(1, 0, 2, 0)) .. tostring(map:IsCurrentMainlandBorderContains(2, 0, 2, 0))", "truefalse")]
    [InlineData("local p = map:GetAreaBorderPoint(0, 2) return p.x * 10 + p.y", 22L)]
    [InlineData("return map:GetAreaBorderPoint(2, 2) == nil", true)]
    // Clicks.
    [InlineData("local got map.clickHandler = function(pt) got = pt end local e = Engine.PointerEventData(nil) map:OnPointerDown(e) map:OnPointerUp(e) return got.X + got.Y", 2.0)]
    [InlineData("local n = 0 map.clickHandler = function() n = n + 1 end map:OnPointerUp(Engine.PointerEventData(nil)) return n", 0L)]
    // Labels and tile objects.
    [InlineData("label:SetLabelText('AB', true) label:SetLabelVisible(true) return label:GetLabelText() .. tostring(label.LabelObject)", "ABnil")]
    [InlineData("label.LabelText = 'x' label.LabelOffset = Engine.Vector3(1, 2, 3) label.LabelObject = building return label.LabelText .. label.LabelOffset.Z .. label.LabelObject.Name", "x3.0house")]
    [InlineData("tile.TileWidth = 2 tile.TileHeight = 3 return tile.TileWidth * tile.TileHeight", 6.0)]
    [InlineData("return building.Layer", 8L)]
    public void Scripts_use_the_map(string chunk, object expected)
    {
        object? got = _server.DoString(chunk)?[0];
        // Equals compares boxed values by type as well, so a Lua integer must be expected as a
        // long and a Lua float as a double: 3L does not match 3.0. The logged errors go into the
        // message because a failed chunk may return nothing.
        Assert.True(Equals(expected, got), $"expected {expected}, got {got ?? "nil"}; {string.Join("; ", _log.Errors)}");
        // A matching result is not enough; an error logged along the way also fails the case.
        Assert.Empty(_log.Errors);
    }
}
