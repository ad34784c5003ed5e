namespace Engine.Effects;

/// <summary>A bone's local pose: position, rotation in degrees and scale.</summary>
public readonly record struct BonePose(string Name, float X, float Y, float Rotation, float ScaleX, float ScaleY);
