namespace Shell.Dungeon.Map;

/// <summary>Whether the odd or the even rows (or columns) of a staggered map are shifted.</summary>
public enum MapStaggerIndex
{
    Odd = 0,
    Even = 1,
}
