using LuaBinding.Exposure;
using Shell.Core;
using Shell.Presentation.Effects;

namespace Shell.Dungeon.Map;

/// <summary>An object standing on the map (a building): on the map layer while in view, on the hidden layer while not.</summary>
[LuaClass("TileObject")]
public class TileObject : SceneObjectVisible
{
    /// <summary>The object's size in cells, set with the map.</summary>
    public float TileWidth;
    public float TileHeight;

    /// <summary>On creation: parked hidden by the in-view switch, shown on the map layer once in view.</summary>
    protected override void Awake()
    {
        base.Awake();
        SetDefaultLayer(GameUtil.MapLayer);
    }
}
