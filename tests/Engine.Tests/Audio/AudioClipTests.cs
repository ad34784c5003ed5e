/*
 * Checks audio clips as sample storage and the decoding of WAV and Ogg Vorbis data into floats.
 * Clips come either from Create, filled through SetData, or from encoded bytes that can be decoded
 * later and unloaded again. Lengths and offsets count frames, while data arrays hold one float per
 * channel and frame. WavFixture builds the WAV input in memory, including malformed headers.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Created_clip_reports_its_format_and_is_loaded_silence()
    {
        var clip = AudioClip.Create("chat", 8000, 1, 8000, false);
        // 8000 frames at 8000 per second last 1 second.
        Assert.Equal(("chat", 8000, 1, 8000, 1f), (clip.Name, clip.Samples, clip.Channels, clip.Frequency, clip.Length));
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
        var data = new float[4];
        Assert.True(clip.GetData(data, 0));
        Assert.All(data, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Set_and_get_data_wrap_at_the_end()
    {
        var clip = AudioClip.Create("ring", 4, 2, 100, false);
        // Six floats are three stereo frames: (1, 2) goes to frame 3, then (3, 4) to frame 0 and
        // (5, 6) to frame 1. Frame 2 stays silent.
        Assert.True(clip.SetData([1, 2, 3, 4, 5, 6], 3)); // frame 3, then frames 0 and 1
        var all = new float[8];
        clip.GetData(all, 0);
        Assert.Equal(new float[] { 3, 4, 5, 6, 0, 0, 1, 2 }, all);

        var wrapped = new float[4];
        Assert.True(clip.GetData(wrapped, 3));
        Assert.Equal(new float[] { 1, 2, 3, 4 }, wrapped);
    }

    /// <summary>
    /// The offsets just outside a clip of four frames, where 0 to 3 are valid. An offset equal to
    /// the length is refused, not wrapped.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Offsets_outside_the_clip_are_refused(int offset)
    {
        var clip = AudioClip.Create("c", 4, 1, 100, false);
        Assert.False(clip.SetData([1], offset));
        Assert.False(clip.GetData(new float[1], offset));
    }

    [Fact]
    public void Clip_from_wav_bytes_loads_and_unloads_its_data()
    {
        byte[] wav = WavFixture.Pcm16([0, 16384, -16384, 32767], 1, 22050);
        var clip = AudioClip.FromBytes("click", wav, preloadAudioData: false);
        // The format is known before the samples are loaded, but GetData returns false until then.
        Assert.Equal((4, 1, 22050), (clip.Samples, clip.Channels, clip.Frequency));
        Assert.Equal(AudioDataLoadState.Unloaded, clip.LoadState);
        Assert.False(clip.GetData(new float[1], 0));

        Assert.True(clip.LoadAudioData());
        var data = new float[4];
        clip.GetData(data, 0);
        // 16-bit samples are divided by 32768, so the largest positive one stays just below 1.
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 32767 / 32768f }, data);

        Assert.True(clip.UnloadAudioData());
        Assert.Equal(AudioDataLoadState.Unloaded, clip.LoadState);
        // A clip made with Create refuses to unload, as it has no encoded bytes to load its
        // samples from again.
        Assert.False(AudioClip.Create("made", 4, 1, 100, false).UnloadAudioData());
    }

    /// <summary>
    /// Format 1 is integer PCM and 3 is floating point. 8-bit samples are unsigned around 128, so
    /// 192 gives 64 / 128 = 0.5. The wider ones are signed and little-endian: 0xC00000 in 24 bits
    /// is -4194304, and divided by 8388608 gives -0.5.
    /// </summary>
    public static TheoryData<ushort, int, byte[], float> Formats => new()
    {
        { 1, 8, [192], 0.5f },
        { 1, 24, [0, 0, 0xC0], -0.5f },
        { 1, 32, [0, 0, 0, 0x40], 0.5f },
        { 3, 32, BitConverter.GetBytes(0.25f), 0.25f },
        { 3, 64, BitConverter.GetBytes(-0.75), -0.75f },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_sample_formats_decode(ushort format, int bits, byte[] sample, float expected)
    {
        var decoded = AudioDecoder.Decode(WavFixture.Build(format, 1, 8000, bits, sample));
        Assert.Equal(expected, decoded.Samples.Single(), 5);
    }

    [Fact]
    public void Wav_whose_data_chunk_claims_more_than_the_file_keeps_what_is_there()
    {
        // The bytes hold 0x4000 and 0xC000, which are 0.5 and -0.5, and then half a sample. The
        // claimed size is cut to what is present, and the odd byte is dropped.
        byte[] wav = WavFixture.Build(1, 1, 8000, 16, [0, 0x40, 0, 0xC0, 7], dataSize: 0xFFFFFFF0);
        Assert.Equal(new[] { 0.5f, -0.5f }, AudioDecoder.Decode(wav).Samples);
    }

    /// <summary>
    /// Empty input, a RIFF header without chunks, two other signatures with garbage behind them,
    /// then WAVs with no channels, 12-bit samples, an unsupported format number and no samples.
    /// </summary>
    public static TheoryData<byte[]> BadData => new()
    {
        Array.Empty<byte>(),
        "RIFF\0\0\0\0WAVE"u8.ToArray(),
        "OggS garbage that is not vorbis"u8.ToArray(),
        "ID3 something else"u8.ToArray(),
        WavFixture.Build(1, 0, 8000, 16, [0, 0]),
        WavFixture.Build(1, 1, 8000, 12, [0, 0]),
        WavFixture.Build(2, 1, 8000, 16, [0, 0]),
        WavFixture.Build(1, 1, 8000, 16, []),
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_is_refused_with_invalid_data(byte[] data)
    {
        Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("bad", data));
    }

    [FfmpegFact]
    public void Ogg_vorbis_clip_decodes()
    {
        string dir = Directory.CreateTempSubdirectory("ogg-").FullName;
        try
        {
            string path = Path.Combine(dir, "tone.ogg");
            FfmpegFactAttribute.Run("-f", "lavfi", "-i", "sine=frequency=440:sample_rate=22050:duration=0.5",
                "-c:a", "libvorbis", path);
            var clip = AudioClip.FromBytes("tone", File.ReadAllBytes(path));
            Assert.Equal((1, 22050), (clip.Channels, clip.Frequency));
            // Half a second at 22050 is 11025 frames; the range leaves room for the encoder's
            // padding. The peak check below rules out silence and allows a lossy codec to
            // overshoot 1 slightly.
            Assert.InRange(clip.Samples, 10000, 12000);
            var data = new float[clip.Samples];
            clip.GetData(data, 0);
            Assert.InRange(data.Max(), 0.05f, 1.01f);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
