namespace Engine.Effects;

/// <summary>One named animation of a skeleton and how long it lasts in seconds.</summary>
public sealed record SkeletonAnimationClip(string Name, float Duration);
