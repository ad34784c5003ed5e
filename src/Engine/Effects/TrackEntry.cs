namespace Engine.Effects;

/// <summary>An animation playing on a track: how long it has played, whether it loops.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(SkeletonAnimationClip animation, bool loop)
    {
        Animation = animation;
        Loop = loop;
    }

    public SkeletonAnimationClip Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Speed of this entry, on top of the state's time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds played.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Where in the animation it is: wraps for a loop, holds at the end otherwise.</summary>
    public float AnimationTime =>
        Animation.Duration <= 0 ? 0 : Loop ? TrackTime % Animation.Duration : Math.Min(TrackTime, Animation.Duration);

    /// <summary>True once it has played through at least once.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;
}
