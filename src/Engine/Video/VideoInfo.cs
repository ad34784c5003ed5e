namespace Engine.Video;

/// <summary>
/// What ffprobe reports of a video file: length in seconds, frame rate, picture size, whether it has sound, and the
/// decoded pictures' pixel layout as ffmpeg names it ("yuv420p"; empty when not reported).
/// </summary>
public sealed record VideoInfo(double Duration, double FrameRate, int Width, int Height, bool HasAudio, string PixelFormat = "");
