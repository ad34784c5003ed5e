using System.Numerics;

namespace Shell.Dungeon.Map;

/// <summary>The scripts' click callback of a map: the cell clicked, as a point.</summary>
public delegate void ClickTiledMapCallback(Vector2 point);
