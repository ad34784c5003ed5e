namespace Engine.Speech;

/// <summary>
/// Speex narrowband encoder (8000 Hz, 160-sample frames, the library's default quality 8:
/// 15 kbit/s). Each <see cref="Encode"/> call writes one packet holding all its frames.
/// Not thread-safe; dispose to free the native state.
/// </summary>
public sealed unsafe class SpeexEncoder : IDisposable
{
    /// <summary>Samples a second.</summary>
    public const int SampleRate = 8000;

    /// <summary>Samples a frame (20 ms).</summary>
    public const int FrameSize = 160;

    private readonly short[] _frame = new short[FrameSize];
    private readonly SpeexBits _bits;
    private nint _state;

    /// <summary>Makes a narrowband encoder; throws <see cref="SpeexUnavailableException"/> without libspeex.</summary>
    public SpeexEncoder()
    {
        _state = SpeexNative.EncoderInit(SpeexLibrary.Narrowband);
        if (_state == 0) throw new SpeexUnavailableException("speex_encoder_init failed.");
        _bits = new SpeexBits();
    }

    /// <summary>
    /// Encodes <paramref name="samples"/> as whole frames (a last partial frame is padded with silence) and
    /// writes the packet into <paramref name="output"/>; returns the bytes written (0 for no samples).
    /// A packet longer than <paramref name="output"/> is cut at its length.
    /// </summary>
    public int Encode(ReadOnlySpan<short> samples, Span<byte> output)
    {
        ObjectDisposedException.ThrowIf(_state == 0, this);
        if (samples.IsEmpty || output.IsEmpty) return 0;

        SpeexNative.BitsReset(_bits.Handle);
        fixed (short* frame = _frame)
        {
            for (int offset = 0; offset < samples.Length; offset += FrameSize)
            {
                var chunk = samples.Slice(offset, Math.Min(FrameSize, samples.Length - offset));
                chunk.CopyTo(_frame);
                if (chunk.Length < FrameSize) Array.Clear(_frame, chunk.Length, FrameSize - chunk.Length);
                SpeexNative.EncodeInt(_state, frame, _bits.Handle);
            }
        }
        fixed (byte* bytes = output)
            return SpeexNative.BitsWrite(_bits.Handle, bytes, output.Length);
    }

    public void Dispose()
    {
        if (_state == 0) return;
        SpeexNative.EncoderDestroy(_state);
        _state = 0;
        _bits.Dispose();
    }
}
