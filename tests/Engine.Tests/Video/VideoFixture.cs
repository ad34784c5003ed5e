namespace Engine.Tests.Video;

/// <summary>A tiny clip made by ffmpeg once for the video tests: 32 × 24, 10 frames a second, 0.5 s, a 440 Hz tone.</summary>
public sealed class VideoFixture : IDisposable
{
    public VideoFixture()
    {
        Folder = Directory.CreateTempSubdirectory("video-").FullName;
        ClipPath = Path.Combine(Folder, "tiny clip.mp4");
        if (!FfmpegFactAttribute.IsAvailable) return;
        FfmpegFactAttribute.Run("-f", "lavfi", "-i", "testsrc=size=32x24:rate=10", "-f", "lavfi",
            "-i", "sine=frequency=440:sample_rate=44100", "-t", "0.5", "-c:v", "mpeg4", "-c:a", "aac", "-shortest", ClipPath);
    }

    public string Folder { get; }

    public string ClipPath { get; }

    public void Dispose() => Directory.Delete(Folder, true);
}
