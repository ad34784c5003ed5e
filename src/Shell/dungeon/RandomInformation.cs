namespace Shell.Dungeon;

/// <summary>One outward corridor to carve: its start cell and its cardinal direction.</summary>
public class RandomInformation
{
    public Vector2Int position = new();
    public Vector2Int dir = new();
}
