/*
 * Drives the tile map from Lua chunks and checks the value that comes back to C#. The constructor
 * starts a runtime and a Lua server and leaves a global map of 4 by 3 tiles in it, so every inline
 * chunk starts from the same state. A chunk must return the expected value and also leave the
 * captured log without errors.
 */
using Engine;
using LuaBinding;
using Shell.Core;
using Shell.Tests.Core;

namespace Shell.Tests.Dungeon.TileMap;

public sealed class TileMapLuaTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LuaServer _server = new();
    private readonly LogCapture _log = new();

    public TileMapLuaTests()
    {
        // The source is static, so Dispose has to put EngineResources back for whatever runs next.
        BuiltInAssetLoader.Source = static (_, _) => null;
        _server.StartBinding(null, null);
        _server.DoString("""
            map = GameUtil.AddComponent(Engine.SceneObject('map'), 'Shell.Dungeon.TileMap.TileMapBehaviour')
            map.MeshSettings = TileMap.TileMeshSettings(4, 3, 2)
            """);
    }

    public void Dispose()
    {
        _log.Dispose();
        BuiltInAssetLoader.Source = BuiltInAssetLoader.EngineResources;
        _server.Dispose();
        _rt.Dispose();
    }

    /// <summary>
    /// Gives the first value the chunk returns, or null when it returns none.
    /// </summary>
    private object? Eval(string chunk) => _server.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    [Theory]
    [InlineData("return map.MeshSettings.TilesX * 10 + map.MeshSettings.TilesY", 43L)]
    [InlineData("return TileMap.TileMeshSettings().TileResolution", 16L)]
    [InlineData("local s = TileMap.TileMeshSettings(1, 1); s.TileSize = 2.5; return s.TileSize", 2.5)]
    [InlineData("return TileMap.MeshMode.QuadGrid", 1L)]
    [InlineData("return map.HasMesh", true)]
    [InlineData("map:PaintTile(3, 2, Engine.Color(1, 0, 0, 1)); return map.TileCount", 0L)]
    [InlineData("return map:IsInBounds(4, 0)", false)]
    [InlineData("return map:GetTileBoundsLocal(2, 1).Y", 1.0)]
    [InlineData("return TileMap.TileSheet().Count", 0L)]
    [InlineData("return TileMap.TileChunkManager().Initialized", false)]
    [InlineData("local ok, e = pcall(function() map.MeshSettings = TileMap.TileMeshSettings(0, 3) end); return e:find('TilesX cannot be zero', 1, true) ~= nil", true)]
    public void Scripts_drive_the_map(string chunk, object expected)
    {
        // The boxed types must match too: Lua integers arrive as long and floats as double, so 4 *
        // 10 + 3 is compared with 43L.
        Assert.Equal(expected, Eval(chunk));
        Assert.Empty(_log.Errors);
    }
}
