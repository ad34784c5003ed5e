namespace Engine.Speech;

/// <summary>
/// Speex narrowband decoder (8000 Hz, 160-sample frames), perceptual enhancement on by default.
/// Decodes data from outside: input is capped at <see cref="MaxInputBytes"/>, output never goes past the
/// caller's buffer and corrupt data ends the decode instead of failing. Not thread-safe; dispose to free
/// the native state.
/// </summary>
public sealed unsafe class SpeexDecoder : IDisposable
{
    /// <summary>Samples a second.</summary>
    public const int SampleRate = SpeexEncoder.SampleRate;

    /// <summary>Samples a frame (20 ms).</summary>
    public const int FrameSize = SpeexEncoder.FrameSize;

    /// <summary>Largest input decoded (about nine minutes of speech at 15 kbit/s); the rest is ignored.</summary>
    public const int MaxInputBytes = 1 << 20;

    // A narrowband frame header is at least this many bits; fewer left means the data is done.
    private const int MinFrameBits = 5;

    private readonly short[] _frame = new short[FrameSize];
    private readonly SpeexBits _bits;
    private nint _state;

    /// <summary>Makes a narrowband decoder; throws <see cref="SpeexUnavailableException"/> without libspeex.</summary>
    public SpeexDecoder(bool enhance = true)
    {
        _state = SpeexNative.DecoderInit(SpeexLibrary.Narrowband);
        if (_state == 0) throw new SpeexUnavailableException("speex_decoder_init failed.");
        _bits = new SpeexBits();
        int on = enhance ? 1 : 0;
        SpeexNative.DecoderCtl(_state, SpeexNative.SetEnhancement, &on);
    }

    /// <summary>True when the last <see cref="Decode"/> ignored input past <see cref="MaxInputBytes"/>.</summary>
    public bool LastInputTruncated { get; private set; }

    /// <summary>
    /// Decodes every frame of <paramref name="data"/> (one or more packets one after another) into
    /// <paramref name="output"/> and returns the samples written. Stops when the data ends, is corrupt or the
    /// output is full (a frame that does not fit is cut).
    /// </summary>
    public int Decode(ReadOnlySpan<byte> data, Span<short> output)
    {
        ObjectDisposedException.ThrowIf(_state == 0, this);
        LastInputTruncated = data.Length > MaxInputBytes;
        if (LastInputTruncated)
        {
            Log.Warning($"Speex: {data.Length} bytes of speech is more than the {MaxInputBytes} decoded; the rest is ignored.");
            data = data[..MaxInputBytes];
        }
        if (data.IsEmpty || output.IsEmpty) return 0;

        fixed (byte* bytes = data)
            SpeexNative.BitsReadFrom(_bits.Handle, bytes, data.Length);

        int written = 0;
        fixed (short* frame = _frame)
        {
            while (written < output.Length && SpeexNative.BitsRemaining(_bits.Handle) >= MinFrameBits)
            {
                int result = SpeexNative.DecodeInt(_state, _bits.Handle, frame);
                if (result == -1)
                {
                    // A packet's terminator: the next packet starts on the next byte.
                    int remaining = SpeexNative.BitsRemaining(_bits.Handle);
                    if (remaining % 8 != 0) SpeexNative.BitsAdvance(_bits.Handle, remaining % 8);
                    continue;
                }
                if (result != 0) break;
                int count = Math.Min(FrameSize, output.Length - written);
                _frame.AsSpan(0, count).CopyTo(output[written..]);
                written += count;
            }
        }
        return written;
    }

    public void Dispose()
    {
        if (_state == 0) return;
        SpeexNative.DecoderDestroy(_state);
        _state = 0;
        _bits.Dispose();
    }
}
