namespace Engine.Video;

/// <summary>What ffprobe reports of a video file: length in seconds, frame rate, picture size, whether it has sound.</summary>
public sealed record VideoInfo(double Duration, double FrameRate, int Width, int Height, bool HasAudio);
