namespace Shell.Dungeon;

/// <summary>One of the dungeon generator's algorithms, run with the level's size.</summary>
public delegate void GenerateFunctor(int szX, int szY);
