using Engine;
using Engine.Audio;
using LuaBinding.Exposure;

namespace Shell.Presentation.Audio;

/// <summary>
/// The sound manager's settings: the built-in resource "SoundManagerSettings" (corrections, fade time, output
/// groups, preloaded clips) plus the player's volume and mute choices, kept in four stored preferences.
/// Each setter writes its field and saves all four at once. Main thread only.
/// </summary>
[LuaClass("SoundManagerSettings")]
public sealed class SoundManagerSettings : DataAsset
{
    [LuaHidden] public const string ResourceName = "SoundManagerSettings";
    [LuaHidden] public const string MusicVolumeKey = "Pyx_SM_MusicVolume";
    [LuaHidden] public const string SoundVolumeKey = "Pyx_SM_SoundVolume";
    [LuaHidden] public const string MusicMuteKey = "Pyx_SM_MusicMute";
    [LuaHidden] public const string SoundMuteKey = "Pyx_SM_SoundMute";

    static SoundManagerSettings()
    {
        // The built-in resource names this type and refers to its output groups.
        DataAssetRegistry.Register<SoundManagerSettings>();
        DataAssetRegistry.Register<AudioMixerGroup>();
    }

    /// <summary>Registers the data types (the static constructor does the work).</summary>
    internal static void Register() { }

    /// <summary>The listener pause follows the game's time scale.</summary>
    public bool AutoPause = true;
    public float MusicVolumeCorrection = 1f;
    public float SoundVolumeCorrection = 1f;

    /// <summary>Seconds of a music fade-in and fade-out.</summary>
    public float MusicFadeTime = 2f;

    public AudioMixerGroup? MusicAudioMixerGroup;
    public AudioMixerGroup? SoundAudioMixerGroup;

    /// <summary>Clips entered in the preload table at start, keyed by clip name.</summary>
    public AudioClip[] PreloadedLoadedClips = [];

    [SerializeField] internal float _volumeMusic = 0.5f;
    [SerializeField] internal float _volumeSound = 0.5f;
    [SerializeField] internal bool _mutedMusic;
    [SerializeField] internal bool _mutedSound;

    // ---- Stored choices --------------------------------------------------------------------------

    /// <summary>Reads the four stored preferences; a mute counts only when stored as 1.</summary>
    public void LoadSettings()
    {
        _volumeMusic = Preferences.GetFloat(MusicVolumeKey, 0.5f);
        _volumeSound = Preferences.GetFloat(SoundVolumeKey, 0.5f);
        _mutedMusic = Preferences.GetInt(MusicMuteKey, 0) == 1;
        _mutedSound = Preferences.GetInt(SoundMuteKey, 0) == 1;
    }

    /// <summary>Writes all four stored preferences and saves them to disk.</summary>
    public void SaveSettings()
    {
        Preferences.SetFloat(MusicVolumeKey, _volumeMusic);
        Preferences.SetFloat(SoundVolumeKey, _volumeSound);
        Preferences.SetInt(MusicMuteKey, _mutedMusic ? 1 : 0);
        Preferences.SetInt(SoundMuteKey, _mutedSound ? 1 : 0);
        Preferences.Save();
    }

    public void SetMusicVolume(float volume) { _volumeMusic = volume; SaveSettings(); }

    public float GetMusicVolume() => _volumeMusic;

    public void SetSoundVolume(float volume) { _volumeSound = volume; SaveSettings(); }

    public float GetSoundVolume() => _volumeSound;

    public void SetMusicMuted(bool muted) { _mutedMusic = muted; SaveSettings(); }

    public bool GetMusicMuted() => _mutedMusic;

    public void SetSoundMuted(bool muted) { _mutedSound = muted; SaveSettings(); }

    public bool GetSoundMuted() => _mutedSound;

    /// <summary>The stored sound volume times the sound correction.</summary>
    public float GetSoundVolumeCorrected() => _volumeSound * SoundVolumeCorrection;

    /// <summary>The stored music volume times the music correction.</summary>
    public float GetMusicVolumeCorrected() => _volumeMusic * MusicVolumeCorrection;
}
