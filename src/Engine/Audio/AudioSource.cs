using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Plays a clip from its object's position. A spatial blend of 1 makes it a 3D sound whose volume falls with
/// the distance to the listener (logarithmic: full inside <see cref="MinDistance"/>, min / distance beyond,
/// held from <see cref="MaxDistance"/> on); 0 is a 2D sound at full volume. Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private ClipPlayback? _playback;
    private float _spatialBlend;

    private ClipPlayback Playback => _playback ??= new ClipPlayback(AudioSystem.Mixer);

    // ---- Settings -------------------------------------------------------------------------------

    /// <summary>The clip; changing it stops playback.</summary>
    public AudioClip? Clip { get => Playback.Clip; set => Playback.Clip = value; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => Playback.Volume;
        set => Playback.Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Mute { get => Playback.Mute; set => Playback.Mute = value; }

    /// <summary>The mixer group the source plays through (its volume and mute apply on top); null for none.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get => Playback.OutputGroup; set => Playback.OutputGroup = value; }

    public bool Loop { get => Playback.Loop; set => Playback.Loop = value; }

    /// <summary>0 most important to 256 least; 128 by default.</summary>
    public int Priority { get => Playback.Priority; set => Playback.Priority = Math.Clamp(value, 0, 256); }

    /// <summary>Plays the clip when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Plays on through <see cref="AudioListener.Pause"/>.</summary>
    public bool IgnoreListenerPause { get => Playback.IgnoreListenerPause; set => Playback.IgnoreListenerPause = value; }

    /// <summary>0 = 2D (no distance effect) to 1 = 3D.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Distance within which a 3D sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Distance past which a 3D sound gets no quieter.</summary>
    public float MaxDistance { get; set; } = 500f;

    // ---- State ----------------------------------------------------------------------------------

    /// <summary>True while playing (not paused, not held by the listener pause).</summary>
    public bool IsPlaying => _playback?.IsPlaying ?? false;

    /// <summary>True while playing but held still by the listener pause.</summary>
    public bool IsHeldByListenerPause => _playback?.IsHeldByListenerPause ?? false;

    /// <summary>Playback position in seconds.</summary>
    public float Time { get => Playback.Time; set => Playback.Time = value; }

    /// <summary>Playback position in samples.</summary>
    public int TimeSamples { get => Playback.TimeSamples; set => Playback.TimeSamples = value; }

    // ---- Control --------------------------------------------------------------------------------

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        UpdateSpatialGain();
        Playback.Play();
    }

    public void Pause() => _playback?.Pause();

    public void UnPause() => _playback?.UnPause();

    /// <summary>Stops and rewinds.</summary>
    public void Stop() => _playback?.Stop();

    // ---- Lifecycle ------------------------------------------------------------------------------

    /// <summary>Runs when enabled (main thread): plays when <see cref="PlayOnAwake"/> is set.</summary>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    /// <summary>Runs after the updates of each frame (main thread), before the mixer is pulled.</summary>
    protected internal override void LateUpdate() => UpdateSpatialGain();

    /// <summary>Runs when disabled (main thread): a disabled source is silent.</summary>
    protected internal override void OnDisable() => Stop();

    /// <summary>Runs when destroyed (main thread): the voice leaves the mixer.</summary>
    protected internal override void OnDestroy() => Stop();

    private void UpdateSpatialGain()
    {
        if (_spatialBlend <= 0f) { Playback.SpatialGain = 1f; return; }
        var listener = AudioListener.Current;
        var from = listener is not null ? listener.Transform.Position : Vector3.Zero;
        Playback.SpatialGain = (1f - _spatialBlend) + _spatialBlend * Attenuation(Vector3.Distance(from, Transform.Position));
    }

    /// <summary>Logarithmic roll-off: 1 inside the minimum distance, min / distance up to the maximum, then held.</summary>
    internal float Attenuation(float distance)
    {
        float min = Math.Max(MinDistance, 1e-3f);
        float d = Math.Clamp(distance, min, Math.Max(min, MaxDistance));
        return min / d;
    }
}
