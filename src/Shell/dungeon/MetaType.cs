namespace Shell.Dungeon;

/// <summary>Path-finder cell kinds; the scripts pass them as plain numbers.</summary>
public enum MetaType
{
    /// <summary>Open land.</summary>
    None = 0,
    /// <summary>Closed.</summary>
    Block = 1,
    /// <summary>Water.</summary>
    Sea = 2,
}
