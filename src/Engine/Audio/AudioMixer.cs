namespace Engine.Audio;

/// <summary>
/// The software mixer: sums every active voice into interleaved stereo frames at <see cref="SampleRate"/>.
/// Whoever needs sound pulls frames (<see cref="Mix(Span{float})"/>), so tests pull a number of frames and
/// check the samples. Main thread only.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Output channels (interleaved left, right).</summary>
    public const int Channels = 2;

    private readonly List<IMixerVoice> _voices = [];
    private readonly List<IMixerVoice> _order = [];
    private float[] _scratch = [];

    public AudioMixer(int sampleRate = 44100, int voiceLimit = 32)
    {
        if (sampleRate < 1 || sampleRate > AudioDecoder.MaxFrequency) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (voiceLimit < 1) throw new ArgumentOutOfRangeException(nameof(voiceLimit));
        SampleRate = sampleRate;
        VoiceLimit = voiceLimit;
    }

    // ---- Settings -------------------------------------------------------------------------------

    /// <summary>Output frames a second.</summary>
    public int SampleRate { get; }

    /// <summary>Voices heard at once; the least important of the rest play on silently.</summary>
    public int VoiceLimit { get; set; }

    /// <summary>The listener's volume, applied to everything.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>The listener pause: sources that obey it hold still and are silent.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>Voices currently attached.</summary>
    public int VoiceCount => _voices.Count;

    // ---- Voices ---------------------------------------------------------------------------------

    internal void Attach(IMixerVoice voice)
    {
        if (!_voices.Contains(voice)) _voices.Add(voice);
    }

    internal void Detach(IMixerVoice voice) => _voices.Remove(voice);

    // ---- Mixing ---------------------------------------------------------------------------------

    /// <summary>Fills <paramref name="output"/> (interleaved stereo, even length) with the next frames.</summary>
    public void Mix(Span<float> output)
    {
        if (output.Length % Channels != 0) throw new ArgumentException("Output must hold whole stereo frames.", nameof(output));
        output.Clear();
        _voices.RemoveAll(static v => !v.IsActive);
        if (_voices.Count == 0) return;

        // Insertion sort by priority: stable, so equal priorities keep their start order.
        _order.Clear();
        foreach (var v in _voices)
        {
            int at = _order.Count;
            while (at > 0 && _order[at - 1].Priority > v.Priority) at--;
            _order.Insert(at, v);
        }
        for (int i = 0; i < _order.Count; i++)
            _order[i].Render(output, SampleRate, silent: i >= VoiceLimit);

        if (Volume != 1f)
            for (int i = 0; i < output.Length; i++) output[i] *= Volume;
    }

    /// <summary>Fills <paramref name="output"/> with the next frames as 16-bit samples, clipped.</summary>
    public void Mix(Span<short> output)
    {
        if (_scratch.Length < output.Length) _scratch = new float[output.Length];
        var mix = _scratch.AsSpan(0, output.Length);
        Mix(mix);
        for (int i = 0; i < mix.Length; i++)
            output[i] = (short)Math.Clamp(mix[i] * 32767f, -32768f, 32767f);
    }
}
