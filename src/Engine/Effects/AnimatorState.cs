namespace Engine.Effects;

/// <summary>One state of an animator layer.</summary>
public sealed record AnimatorState(string Name, float Length, bool Loop, float Speed, int ShortNameHash, int FullPathHash);
