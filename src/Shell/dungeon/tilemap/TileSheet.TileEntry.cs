using Engine;

namespace Shell.Dungeon.TileMap;

public sealed partial class TileSheet
{
    /// <summary>One numbered sprite of a sheet.</summary>
    public sealed class TileEntry
    {
        public int Id;
        public Sprite? Sprite;
    }
}
