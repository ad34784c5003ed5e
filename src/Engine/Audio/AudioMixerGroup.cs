namespace Engine.Audio;

/// <summary>
/// An output group of the software mixer: sources routed to it (<see cref="AudioSource.OutputAudioMixerGroup"/>)
/// are scaled by its volume and silenced by its mute. A small data asset (name, volume, mute), so settings assets
/// can refer to it (register the type with <see cref="DataAssetRegistry"/> to read it from data); code can also
/// make one with new. Main thread only.
/// </summary>
public sealed class AudioMixerGroup : DataAsset
{
    private float _volume = 1f;

    /// <summary>0 to 1; applied on top of each source's own volume.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Silences every source routed here.</summary>
    public bool Mute { get; set; }

    /// <summary>The gain a routed source gets: 0 when muted or destroyed.</summary>
    internal float Gain => Mute || IsDestroyed ? 0f : _volume;
}
