namespace Engine.Audio;

/// <summary>Decoded sound: interleaved float samples in [-1, 1], channel count and sample rate.</summary>
public sealed record DecodedAudio(float[] Samples, int Channels, int Frequency)
{
    /// <summary>Samples a channel (frames).</summary>
    public int Frames => Samples.Length / Channels;
}
