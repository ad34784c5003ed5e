using LuaBinding.Exposure;

namespace Shell.Dungeon.TileMap;

/// <summary>How a map's chunk draws its tiles.</summary>
[LuaClass("TileMap.MeshMode")]
public enum MeshMode
{
    /// <summary>Tile pixels copied into one texture on one quad; the only mode that paints plain colours.</summary>
    SingleQuad = 0,

    /// <summary>One quad per tile, its texture coordinates pointing at the tile's sprite in one shared texture.</summary>
    QuadGrid = 1,
}
