namespace Engine.Video;

/// <summary>The stages of a video player, advanced only by <see cref="VideoPlayer"/>.</summary>
internal enum VideoPlayerState
{
    Idle,
    Preparing,
    Prepared,
    Playing,
    Paused,
    Failed,
}
