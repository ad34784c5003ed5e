namespace Shell.Dungeon.Map;

/// <summary>The axis along which a staggered or hexagonal map shifts every other row or column.</summary>
public enum MapStaggerAxis
{
    X = 0,
    Y = 1,
}
