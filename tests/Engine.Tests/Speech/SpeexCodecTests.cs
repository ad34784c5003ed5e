/*
 * Runs synthetic tones and random bytes through SpeexEncoder and SpeexDecoder and checks sample
 * counts, byte counts and spectrum instead of exact samples, because the codec is lossy. Tone
 * supplies the input, EncodeInChunks joins the encoder's output into one stream, and Power
 * measures what survives decoding.
 */
using Engine.Speech;

namespace Engine.Tests.Speech;

public class SpeexCodecTests
{
    /// <summary>
    /// The amplitude must stay within 32767, or the cast to short would no longer keep the
    /// waveform.
    /// </summary>
    private static short[] Tone(double hz, int count, double amplitude = 12000)
    {
        var s = new short[count];
        for (int i = 0; i < count; i++)
            s[i] = (short)(amplitude * Math.Sin(2 * Math.PI * hz * i / SpeexEncoder.SampleRate));
        return s;
    }

    // Power of one frequency in the signal (Goertzel).
    private static double Power(ReadOnlySpan<short> s, double hz)
    {
        // The recurrence needs just its last two values, which the return line combines into a
        // squared magnitude. Results therefore compare as power: a factor of 50 is about 7 in
        // amplitude.
        double k = 2 * Math.Cos(2 * Math.PI * hz / SpeexEncoder.SampleRate), a = 0, b = 0;
        foreach (short x in s) { double n = x + k * a - b; b = a; a = n; }
        return a * a + b * b - k * a * b;
    }

    private static byte[] EncodeInChunks(short[] samples, int chunk)
    {
        // One encoder serves the whole signal, so its state runs on across chunks. Each result is
        // copied out before the next call overwrites the buffer.
        using var encoder = new SpeexEncoder();
        var all = new List<byte>();
        var buffer = new byte[4096];
        for (int i = 0; i < samples.Length; i += chunk)
        {
            int n = encoder.Encode(samples.AsSpan(i, Math.Min(chunk, samples.Length - i)), buffer);
            all.AddRange(buffer.AsSpan(0, n).ToArray());
        }
        return all.ToArray();
    }

    [Theory]
    [InlineData(440)]
    [InlineData(1000)]
    public void Tone_keeps_its_frequency_through_encode_and_decode(double hz)
    {
        var input = Tone(hz, 8000);
        byte[] encoded = EncodeInChunks(input, 320);

        using var decoder = new SpeexDecoder();
        var output = new short[8000];
        int decoded = decoder.Decode(encoded, output);

        Assert.Equal(8000, decoded);
        // Skip the codec's start-up delay, then the tone must dominate other bands by far.
        var steady = output.AsSpan(800);
        double tone = Power(steady, hz);
        foreach (double other in new[] { 250.0, 700, 1600, 2500 })
            Assert.True(tone > 50 * Power(steady, other), $"{hz} Hz against {other} Hz");
    }

    [Fact]
    public void Default_quality_gives_two_frames_in_75_bytes()
    {
        using var encoder = new SpeexEncoder();
        var buffer = new byte[1764 * 4];
        Assert.Equal(75, encoder.Encode(Tone(300, 320), buffer));
    }

    [Fact]
    public void Partial_frame_is_padded_and_empty_input_gives_nothing()
    {
        using var encoder = new SpeexEncoder();
        var buffer = new byte[256];
        Assert.Equal(0, encoder.Encode(ReadOnlySpan<short>.Empty, buffer));
        // 100 samples are less than a frame, yet they must decode to a full one.
        int oneFrame = encoder.Encode(Tone(300, 100), buffer);
        using var decoder = new SpeexDecoder();
        var output = new short[1000];
        Assert.Equal(SpeexDecoder.FrameSize, decoder.Decode(buffer.AsSpan(0, oneFrame), output));
    }

    [Fact]
    public void Output_is_capped_at_the_callers_buffer()
    {
        byte[] encoded = EncodeInChunks(Tone(440, 1600), 320);
        using var decoder = new SpeexDecoder();
        var output = new short[250];
        // 250 is no multiple of the 160-sample frame, so the cap has to cut inside a frame.
        Assert.Equal(250, decoder.Decode(encoded, output));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 7)]
    [InlineData(3, 38)]
    [InlineData(4, 500)]
    [InlineData(5, 20000)]
    public void Garbage_input_never_fails_and_never_overruns(int seed, int length)
    {
        var random = new Random(seed);
        // Kept for all 50 rounds, so that state left by one bad buffer meets the next; the fixed
        // seed makes a failure repeatable.
        using var decoder = new SpeexDecoder();
        var output = new short[4000];
        for (int round = 0; round < 50; round++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            int n = decoder.Decode(data, output);
            Assert.InRange(n, 0, output.Length);
        }
    }

    [Fact]
    public void Oversized_input_is_truncated_and_reported()
    {
        using var decoder = new SpeexDecoder();
        var output = new short[160];
        decoder.Decode(new byte[SpeexDecoder.MaxInputBytes + 1], output);
        Assert.True(decoder.LastInputTruncated);
        // The flag describes the latest call alone, so a short input must clear it.
        decoder.Decode(new byte[10], output);
        Assert.False(decoder.LastInputTruncated);
    }
}
