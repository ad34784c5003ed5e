using Engine;
using LuaBinding.Exposure;

namespace Shell.Dungeon.TileMap;

/// <summary>The sprite of every tile of a map; cells without a sprite hold none.</summary>
[LuaClass("TileMap.TileMapData")]
public sealed class TileMapData : Grid<Sprite?>
{
    public TileMapData()
    {
    }

    /// <summary>Sizes the grid to x × y tiles, keeping the sprites of the overlapping block.</summary>
    public void SetSize(int x, int y) => SetSize(x, y, null);
}
