namespace Engine.Effects;

/// <summary>What a skeletal animation is made of: bones with their setup pose and named animations with their durations.</summary>
public sealed class SkeletonData : EngineObject
{
    private readonly List<BonePose> _bones = [];
    private readonly List<SkeletonAnimationClip> _animations = [];

    public SkeletonData(string name = "SkeletonData") => Name = name;

    public IReadOnlyList<BonePose> Bones => _bones;

    public IReadOnlyList<SkeletonAnimationClip> Animations => _animations;

    public SkeletonData AddBone(string name, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _bones.Add(new BonePose(name, x, y, rotation, scaleX, scaleY));
        return this;
    }

    public SkeletonData AddAnimation(string name, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(duration >= 0) || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration));
        _animations.Add(new SkeletonAnimationClip(name, duration));
        return this;
    }

    /// <summary>The animation of that name, or null.</summary>
    public SkeletonAnimationClip? FindAnimation(string name) => _animations.FirstOrDefault(a => a.Name == name);
}
