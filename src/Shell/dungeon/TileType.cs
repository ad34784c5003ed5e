using LuaBinding.Exposure;

namespace Shell.Dungeon;

/// <summary>Cell kinds of a dungeon level. Floor and Door are open ground; Item reserves a cell for a box.</summary>
[LuaClass("TileType")]
public enum TileType
{
    Empty = 0,
    Wall = 1,
    Hall = 2,
    Floor = 3,
    Door = 4,
    Item = 5,
    StairsUp = 6,
    StairsDown = 7,
}
