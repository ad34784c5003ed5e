namespace Engine.Effects;

/// <summary>The tracks of a skeletal animation: one entry each, advanced by time × <see cref="TimeScale"/>.</summary>
public sealed class SkeletonAnimationState
{
    private readonly List<TrackEntry?> _tracks = [];

    internal SkeletonAnimationState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }

    /// <summary>Speed of every track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The entry playing on a track, or null.</summary>
    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Starts an animation by name on a track from its start; null (and a warning) when the skeleton has none of that name.</summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loop)
    {
        var animation = Data.FindAnimation(animationName);
        if (animation is null)
        {
            Log.Warning($"Skeleton animation '{animationName}' not found in '{Data.Name}'.");
            return null;
        }
        return SetAnimation(track, animation, loop);
    }

    /// <summary>Starts an animation on a track from its start.</summary>
    public TrackEntry SetAnimation(int track, SkeletonAnimationClip animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        while (_tracks.Count <= track) _tracks.Add(null);
        var entry = new TrackEntry(animation, loop);
        _tracks[track] = entry;
        return entry;
    }

    /// <summary>Empties a track.</summary>
    public void ClearTrack(int track)
    {
        if (track >= 0 && track < _tracks.Count) _tracks[track] = null;
    }

    /// <summary>Advances every track by <paramref name="seconds"/> × <see cref="TimeScale"/>.</summary>
    public void Update(float seconds)
    {
        if (!(seconds > 0)) return;
        foreach (var entry in _tracks)
            if (entry is not null) entry.TrackTime += seconds * TimeScale * entry.TimeScale;
    }
}
