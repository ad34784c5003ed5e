namespace Engine;

/// <summary>A generated line: its first character, height and top edge (generator pixels) and the gap below the glyphs.</summary>
public readonly record struct UILineInfo(int StartCharIdx, int Height, float TopY, float Leading);
