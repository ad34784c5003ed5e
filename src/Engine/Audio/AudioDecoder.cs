namespace Engine.Audio;

/// <summary>
/// Decodes the clip formats of our archives: WAV (RIFF) and Ogg Vorbis. Data comes from outside, so every
/// size is checked and bad data throws <see cref="InvalidDataException"/> with the reason.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Most samples (all channels) one clip may hold: 32 M floats, about six minutes of 44.1 kHz stereo.</summary>
    public const int MaxSamples = 32 * 1024 * 1024;

    /// <summary>Most channels a clip may have.</summary>
    public const int MaxChannels = 8;

    /// <summary>Highest sample rate accepted.</summary>
    public const int MaxFrequency = 192000;

    /// <summary>Decodes WAV or Ogg Vorbis, told apart by their first bytes.</summary>
    public static DecodedAudio Decode(ReadOnlySpan<byte> data)
    {
        if (WavDecoder.IsWav(data)) return WavDecoder.Decode(data);
        if (OggDecoder.IsOgg(data)) return OggDecoder.Decode(data.ToArray());
        throw new InvalidDataException("Audio data is neither WAV nor Ogg Vorbis.");
    }

    internal static void CheckFormat(int channels, int frequency)
    {
        if (channels < 1 || channels > MaxChannels)
            throw new InvalidDataException($"Audio has {channels} channels; 1 to {MaxChannels} are supported.");
        if (frequency < 1 || frequency > MaxFrequency)
            throw new InvalidDataException($"Audio sample rate {frequency} is outside 1 to {MaxFrequency}.");
    }

    internal static void CheckLength(long samples)
    {
        if (samples > MaxSamples)
            throw new InvalidDataException($"Audio holds {samples} samples; at most {MaxSamples} are accepted.");
    }
}
