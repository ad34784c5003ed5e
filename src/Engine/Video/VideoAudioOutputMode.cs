namespace Engine.Video;

/// <summary>Where a video's sound goes.</summary>
public enum VideoAudioOutputMode
{
    /// <summary>The sound is not decoded.</summary>
    None,

    /// <summary>Straight to the audio output, mixed over everything else.</summary>
    Direct,
}
