namespace Engine.Audio;

/// <summary>
/// Sound that arrives while it plays (a video's soundtrack): interleaved stereo at the mixer's rate read
/// from a ring buffer. It ignores the listener pause and ends when the buffer is closed and drained.
/// </summary>
public sealed class StreamVoice : IMixerVoice
{
    private readonly AudioMixer _mixer;
    private float[] _scratch = [];

    public StreamVoice(AudioMixer mixer, AudioRingBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(buffer);
        _mixer = mixer;
        Buffer = buffer;
    }

    public AudioRingBuffer Buffer { get; }

    public float Volume { get; set; } = 1f;

    /// <summary>While paused nothing is read, so the sound waits.</summary>
    public bool Paused { get; set; }

    public int Priority => 0;

    public bool IsActive { get; private set; }

    public void Start()
    {
        IsActive = true;
        _mixer.Attach(this);
    }

    public void Stop()
    {
        IsActive = false;
        _mixer.Detach(this);
    }

    void IMixerVoice.Render(Span<float> mix, int outputRate, bool silent)
    {
        if (Paused) return;
        if (Buffer.IsDrained) { Stop(); return; }
        if (_scratch.Length < mix.Length) _scratch = new float[mix.Length];
        int n = Buffer.Read(_scratch.AsSpan(0, mix.Length));
        if (silent) return;
        for (int i = 0; i < n; i++) mix[i] += _scratch[i] * Volume;
    }
}
