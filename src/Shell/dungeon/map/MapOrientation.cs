namespace Shell.Dungeon.Map;

/// <summary>How a map's cells are laid out, as the map editor drew them.</summary>
public enum MapOrientation
{
    Orthogonal = 0,
    Isometric = 1,
    Staggered = 2,
    Hexagonal = 3,
}
