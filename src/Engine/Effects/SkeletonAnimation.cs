namespace Engine.Effects;

/// <summary>
/// A skeletal animation component as a track model: its <see cref="Skeleton"/> (setup pose) and its
/// <see cref="AnimationState"/> (track entries with durations and loops), advanced with the scaled frame
/// time. It draws nothing.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    private SkeletonData? _data;

    /// <summary>The skeleton; setting it makes a fresh skeleton and state and starts <see cref="StartingAnimation"/>.</summary>
    public SkeletonData? SkeletonData
    {
        get => _data;
        set
        {
            _data = value;
            Skeleton = value is null ? null : new Skeleton(value);
            AnimationState = value is null ? null : new SkeletonAnimationState(value);
            if (AnimationState is not null && !string.IsNullOrEmpty(StartingAnimation))
                AnimationState.SetAnimation(0, StartingAnimation, StartingLoop);
        }
    }

    /// <summary>Animation put on track 0 when the skeleton is set; none when empty.</summary>
    public string StartingAnimation { get; set; } = "";

    public bool StartingLoop { get; set; }

    /// <summary>The posed bones; null without skeleton data.</summary>
    public Skeleton? Skeleton { get; private set; }

    /// <summary>The tracks; null without skeleton data.</summary>
    public SkeletonAnimationState? AnimationState { get; private set; }

    /// <summary>Runs each frame (main thread): advances the tracks by the scaled frame time.</summary>
    protected internal override void Update() => AnimationState?.Update(Engine.Time.DeltaTime);
}
