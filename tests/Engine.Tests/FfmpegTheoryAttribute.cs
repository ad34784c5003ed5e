namespace Engine.Tests;

/// <summary>A theory that is skipped when ffmpeg is not installed.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (!FfmpegFactAttribute.IsAvailable) Skip = "ffmpeg is not installed";
    }
}
