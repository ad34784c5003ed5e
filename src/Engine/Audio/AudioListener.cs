namespace Engine.Audio;

/// <summary>
/// Where sound is heard from: distances of 3D sources are measured to the last enabled listener.
/// The static pause and volume act on everything.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The listener in use, or null.</summary>
    public static AudioListener? Current { get; private set; }

    /// <summary>The listener pause: sources that do not ignore it hold still and are silent.</summary>
    public static bool Pause
    {
        get => AudioSystem.Mixer.ListenerPaused;
        set => AudioSystem.Mixer.ListenerPaused = value;
    }

    /// <summary>Volume of all output, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Mixer.Volume;
        set => AudioSystem.Mixer.Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Runs when enabled (main thread): becomes the listener in use.</summary>
    protected internal override void OnEnable() => Current = this;

    /// <summary>Runs when disabled (main thread): stops being the listener in use.</summary>
    protected internal override void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
