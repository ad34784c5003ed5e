namespace Engine.Video;

/// <summary>A video could not be probed or decoded; the message says why.</summary>
public sealed class VideoException : Exception
{
    public VideoException(string message, Exception? inner = null) : base(message, inner) { }
}
