namespace Engine.Tests.Video;

/// <summary>
/// Clips made by ffmpeg once for the video tests: a tiny one (32 × 24, 10 frames a second, 0.5 s, a 440 Hz tone),
/// and three of 160 × 120 whose pictures are larger than the decoder's read chunk: H.264 with reordered frames,
/// 10-bit YUV, and PNG pictures with half-transparent alpha.
/// </summary>
public sealed class VideoFixture : IDisposable
{
    public VideoFixture()
    {
        Folder = Directory.CreateTempSubdirectory("video-").FullName;
        ClipPath = Path.Combine(Folder, "tiny clip.mp4");
        if (!FfmpegFactAttribute.IsAvailable) return;
        FfmpegFactAttribute.Run("-f", "lavfi", "-i", "testsrc=size=32x24:rate=10", "-f", "lavfi",
            "-i", "sine=frequency=440:sample_rate=44100", "-t", "0.5", "-c:v", "mpeg4", "-c:a", "aac", "-shortest", ClipPath);
        FfmpegFactAttribute.Run("-f", "lavfi", "-i", "testsrc2=size=160x120:rate=10", "-t", "0.5",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", Path.Combine(Folder, "h264.mp4"));
        FfmpegFactAttribute.Run("-f", "lavfi", "-i", "testsrc2=size=160x120:rate=10", "-t", "0.5",
            "-c:v", "ffv1", "-pix_fmt", "yuv420p10le", Path.Combine(Folder, "10 bit.mkv"));
        FfmpegFactAttribute.Run("-f", "lavfi", "-i", "testsrc2=size=160x120:rate=10,format=rgba,colorchannelmixer=aa=0.5", "-t", "0.5",
            "-c:v", "png", Path.Combine(Folder, "alpha.mov"));
    }

    public string Folder { get; }

    public string ClipPath { get; }

    public void Dispose() => Directory.Delete(Folder, true);
}
