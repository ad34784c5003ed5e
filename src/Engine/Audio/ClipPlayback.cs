namespace Engine.Audio;

/// <summary>
/// Plays one clip into a mixer: position, loop, volume and mute, pause, the listener pause and a gain the
/// owner sets for distance. The clip is resampled to the mixer's rate (linear); mono goes to both sides and
/// channels past two are left out. Main thread only.
/// </summary>
public sealed class ClipPlayback : IMixerVoice
{
    private readonly AudioMixer _mixer;
    private AudioClip? _clip;
    private double _position; // in clip frames

    public ClipPlayback(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        _mixer = mixer;
    }

    // ---- Settings -------------------------------------------------------------------------------

    /// <summary>The clip; changing it stops playback.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool Loop { get; set; }

    /// <summary>0 most important, 256 least; default 128.</summary>
    public int Priority { get; set; } = 128;

    /// <summary>Plays on through the listener pause.</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Extra gain for distance, set by the owner (1 = none).</summary>
    public float SpatialGain { get; set; } = 1f;

    /// <summary>The output group whose volume and mute apply on top; null for none.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    // ---- State ----------------------------------------------------------------------------------

    public PlaybackState State { get; private set; }

    /// <summary>True while playing and not held by the listener pause.</summary>
    public bool IsPlaying => State == PlaybackState.Playing && !IsHeldByListenerPause;

    /// <summary>True while playing but held still by the listener pause.</summary>
    public bool IsHeldByListenerPause => State == PlaybackState.Playing && _mixer.ListenerPaused && !IgnoreListenerPause;

    /// <summary>Position in samples of the clip.</summary>
    public int TimeSamples
    {
        get => (int)_position;
        set => _position = Math.Clamp(value, 0, Math.Max(0, (_clip?.Samples ?? 1) - 1));
    }

    /// <summary>Position in seconds.</summary>
    public float Time
    {
        get => _clip is null ? 0 : (float)(_position / _clip.Frequency);
        set { if (_clip is not null && float.IsFinite(value)) TimeSamples = (int)(value * _clip.Frequency); }
    }

    // ---- Control --------------------------------------------------------------------------------

    /// <summary>Plays from the start (loading the clip's data when needed); nothing without a clip.</summary>
    public void Play()
    {
        if (_clip is null || _clip.IsDestroyed || !_clip.LoadAudioData()) { Stop(); return; }
        _position = 0;
        State = PlaybackState.Playing;
        _mixer.Attach(this);
    }

    public void Pause()
    {
        if (State == PlaybackState.Playing) State = PlaybackState.Paused;
    }

    public void UnPause()
    {
        if (State == PlaybackState.Paused) State = PlaybackState.Playing;
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        State = PlaybackState.Stopped;
        _position = 0;
        _mixer.Detach(this);
    }

    // ---- Mixing ---------------------------------------------------------------------------------

    bool IMixerVoice.IsActive => State != PlaybackState.Stopped;

    void IMixerVoice.Render(Span<float> mix, int outputRate, bool silent)
    {
        if (State != PlaybackState.Playing || IsHeldByListenerPause) return;
        var clip = _clip;
        var data = clip?.Data;
        if (clip is null || clip.IsDestroyed || data is null) { Stop(); return; }

        int frames = clip.Samples, channels = clip.Channels;
        double step = (double)clip.Frequency / outputRate;
        float gain = Mute ? 0f : Volume * SpatialGain * (OutputGroup is { } group ? group.Gain : 1f);
        int outFrames = mix.Length / AudioMixer.Channels;

        if (silent || gain == 0f)
        {
            Advance(step * outFrames, frames);
            return;
        }

        int right = channels > 1 ? 1 : 0;
        int f = RenderAhead(mix, data, channels, right, step, gain, outFrames, frames);
        if (!Advance(0, frames)) return; // a step past the end wraps or stops here
        for (; f < outFrames; f++)
        {
            int i = (int)_position;
            float t = (float)(_position - i);
            int next = i + 1 < frames ? i + 1 : Loop ? 0 : i;
            int a = i * channels, b = next * channels;
            mix[2 * f] += gain * (data[a] + t * (data[b] - data[a]));
            mix[2 * f + 1] += gain * (data[a + right] + t * (data[b + right] - data[a + right]));
            if (!Advance(step, frames)) return;
        }
    }

    // The output frames whose next clip frame lies inside the clip need no wrap or end checks: rendered in one
    // tight loop over raw pointers (the count below keeps every read inside the clip and every write inside the
    // block), the position kept in a local. Returns how many were rendered.
    private unsafe int RenderAhead(Span<float> mix, float[] data, int channels, int right, double step, float gain, int outFrames, int frames)
    {
        double pos = _position;
        // One frame short of the exact count, so rounding in the running sum never reads past the clip.
        int ahead = (int)Math.Clamp(Math.Ceiling((frames - 1 - pos) / step) - 1, 0, outFrames);
        fixed (float* outp = mix)
        fixed (float* clip = data)
        {
            float* o = outp;
            if (channels == 1)
            {
                for (int f = 0; f < ahead; f++, o += 2)
                {
                    int i = (int)pos;
                    float t = (float)(pos - i);
                    float a = clip[i];
                    float v = gain * (a + t * (clip[i + 1] - a));
                    o[0] += v;
                    o[1] += v;
                    pos += step;
                }
            }
            else
            {
                for (int f = 0; f < ahead; f++, o += 2)
                {
                    int i = (int)pos;
                    float t = (float)(pos - i);
                    float* a = clip + i * channels;
                    float* b = a + channels;
                    o[0] += gain * (a[0] + t * (b[0] - a[0]));
                    o[1] += gain * (a[right] + t * (b[right] - a[right]));
                    pos += step;
                }
            }
        }
        _position = pos;
        return ahead;
    }

    // Moves on; false when a clip that does not loop ran out (playback then stops).
    private bool Advance(double by, int frames)
    {
        _position += by;
        if (_position < frames) return true;
        if (Loop)
        {
            _position %= frames;
            return true;
        }
        Stop();
        return false;
    }
}
