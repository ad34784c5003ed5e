using Engine;
using Engine.Audio;
using LuaBinding.Exposure;
using Shell.Core;
using Shell.Core.Assets;

namespace Shell.Presentation.Audio;

/// <summary>
/// Plays the game's background music and sound effects for the scripts: one archive per track ("music/" + name
/// + ".zbk") and by default one per sound ("sounds/" + lower-case name + ".zbk"), sounds on pooled objects with
/// caps on their count and duplicates, music faded in and out on unscaled time, a table of preloaded clips, the
/// pause of pausable sounds with the game, and the player's stored volume and mute choices. It also hosts the
/// single voice-message slot. One persistent component; the static fronts make it on first use and do nothing
/// (or give a neutral value) once the application quits. Main thread only.
/// </summary>
[LuaClass("SoundManager")]
public sealed partial class SoundManager : SoundManagerBehaviour
{
    [LuaHidden] public const string ObjectName = "SoundManager (singleton)";
    [LuaHidden] public const int MaxSounds = 17;
    [LuaHidden] public const int MaxDuplicates = 9;

    private SoundManagerSettings _settings = new();
    private readonly List<SMSound> _sounds = new();
    private readonly Dictionary<string, PreloadedClip> _preloadedClips = new(16);
    private SMMusic? _music;
    private string _currentMusicName = "";
    internal SMSound? mChatSound;
    private readonly List<SMMusicFadingOut> _musicFadingsOut = new();

    /// <summary>The single loading slot: one sound load or one voice download at a time.</summary>
    internal bool _loadingInProgress;

    private static SoundManager? _instance;
    private static bool _inited;
    internal static bool applicationIsQuitting;

    static SoundManager()
    {
        Runtime.Started += static () =>
        {
            _instance = null;
            _inited = false;
            applicationIsQuitting = false;
        };
    }

    // ---- The manager -----------------------------------------------------------------------------

    /// <summary>The manager, made on first use; none (with a warning) once the application quits.</summary>
    public static SoundManager? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + nameof(SoundManager) + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            if (Current is { } live) return live;
            new SceneObject(ObjectName).AddComponent<SoundManager>();
            return _instance;
        }
    }

    /// <summary>The live manager without making one.</summary>
    internal static SoundManager? Current => _instance is not null && _instance ? _instance : null;

    /// <summary>False once the application quits.</summary>
    public static bool IsValid() => !applicationIsQuitting;

    public SoundManagerSettings GetSettings() => _settings;

    /// <summary>The destroy step (also run when the manager's object is destroyed): the manager is forgotten, so the next use makes a new one.</summary>
    public new void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        _inited = false;
    }

    private protected override void OnDestroyed() => OnDestroy();

    // ---- Lifecycle -------------------------------------------------------------------------------

    /// <summary>Runs when the component is added (main thread): the set-up, or the removal of a second manager.</summary>
    protected override void Awake()
    {
        if (_inited && Current is not null && !ReferenceEquals(_instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        _inited = true;
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        if (GetComponent<AudioListener>() is null) SceneObject.AddComponent<AudioListener>();

        SoundManagerSettings.Register();
        var settings = BuiltInAssetLoader.Load<SoundManagerSettings>(SoundManagerSettings.ResourceName);
        if (settings is null)
        {
            Log.Warning("SoundManagerSettings not founded resources. Using default settings");
            settings = new SoundManagerSettings { Name = SoundManagerSettings.ResourceName };
        }
        _settings = settings;
        _settings.LoadSettings();

        foreach (var clip in _settings.PreloadedLoadedClips)
            if (clip) _preloadedClips[clip.Name] = new PreloadedClip(clip, 1);
        LoadSound("sounds/se_ok.zbk", "se_ok");
        LoadSound("sounds/click.zbk", "click");

        ApplySoundVolume();
        ApplyMusicVolume();
        ApplySoundMuted();
        ApplyMusicMuted();
    }

    /// <summary>Runs each frame (main thread): retires finished sounds, keeps the listener pause, runs the fades.</summary>
    protected override void Update()
    {
        if (mChatSound is { } chat && IsFinished(chat))
        {
            chat.IsValid = false;
            ObjectPool.Recycle(chat.Source ? chat.Source!.SceneObject : null);
            mChatSound = null;
        }

        for (int i = 0; i < _sounds.Count; i++)
        {
            var sound = _sounds[i];
            if (!IsFinished(sound)) continue;
            sound.IsValid = false;
            _sounds.RemoveAt(i);
            ObjectPool.Recycle(sound.Source ? sound.Source!.SceneObject : null);
            break; // one a frame
        }

        if (_settings.AutoPause)
        {
            bool paused = Time.TimeScale < 0.1f;
            if (AudioListener.Pause != paused) AudioListener.Pause = paused;
        }

        UpdateFadingOut();
        UpdateFadingIn();
    }

    /// <summary>Runs after the updates (main thread): attached sounds follow their transforms.</summary>
    protected override void LateUpdate()
    {
        foreach (var sound in _sounds)
            if (sound.IsAttachedToTransform && sound.Attach && sound.Source)
                sound.Source!.Transform.Position = sound.Attach!.Position;
    }

    /// <summary>Runs when the application quits (main thread): from then on no manager is made.</summary>
    protected override void OnApplicationQuit() => applicationIsQuitting = true;

    // A sound is done when nothing more will come out of it, unless the listener pause only holds it.
    private static bool IsFinished(SMSound sound)
    {
        if (sound.IsLoading) return false;
        var source = sound.Source;
        if (!source) return true;
        if (source!.IsPlaying) return false;
        var clip = source.Clip;
        if (clip is null || !clip) return true;
        return clip.LoadState != AudioDataLoadState.Loading && (source.IgnoreListenerPause || !AudioListener.Pause);
    }

    // ---- Pause -----------------------------------------------------------------------------------

    /// <summary>Sets the listener pause, only when <see cref="SoundManagerSettings.AutoPause"/> is off.</summary>
    public static void Pause()
    {
        if (Instance is { } m && !m._settings.AutoPause) AudioListener.Pause = true;
    }

    /// <summary>Clears the listener pause, only when <see cref="SoundManagerSettings.AutoPause"/> is off.</summary>
    public static void UnPause()
    {
        if (Instance is { } m && !m._settings.AutoPause) AudioListener.Pause = false;
    }

    // ---- Volumes and mutes -----------------------------------------------------------------------

    public static void SetMusicVolume(float volume)
    {
        if (Instance is not { } m) return;
        m._settings.SetMusicVolume(volume);
        m.ApplyMusicVolume();
    }

    public static float GetMusicVolume() => Instance?._settings.GetMusicVolume() ?? 0f;

    public static void SetSoundVolume(float volume)
    {
        if (Instance is not { } m) return;
        m._settings.SetSoundVolume(volume);
        m.ApplySoundVolume();
    }

    public static float GetSoundVolume() => Instance?._settings.GetSoundVolume() ?? 0f;

    public static void SetMusicMuted(bool muted)
    {
        if (Instance is not { } m) return;
        m._settings.SetMusicMuted(muted);
        m.ApplyMusicMuted();
    }

    public static bool GetMusicMuted() => Instance?._settings.GetMusicMuted() ?? false;

    public static void SetSoundMuted(bool muted)
    {
        if (Instance is not { } m) return;
        m._settings.SetSoundMuted(muted);
        m.ApplySoundMuted();
    }

    public static bool GetSoundMuted() => Instance?._settings.GetSoundMuted() ?? false;

    // A new volume ends a fade-in at once.
    private void ApplyMusicVolume()
    {
        if (_music is null) return;
        _music.FadingIn = false;
        _music.TargetVolume = _settings.GetMusicVolumeCorrected();
        if (_music.Source) _music.Source!.Volume = _music.TargetVolume;
    }

    private void ApplySoundVolume()
    {
        float volume = _settings.GetSoundVolumeCorrected();
        foreach (var sound in _sounds)
            if (sound.Source) sound.Source!.Volume = sound.SelfVolume * volume;
    }

    private void ApplyMusicMuted()
    {
        if (_music?.Source is { } source && source) source.Mute = _settings.GetMusicMuted();
    }

    private void ApplySoundMuted()
    {
        foreach (var sound in _sounds)
            if (sound.Source) sound.Source!.Mute = _settings.GetSoundMuted();
    }

    // Every source starts silent of its own accord and muted per the stored choice; a pooled one forgets what it had.
    private AudioSource MakeSource(SceneObject obj, AudioMixerGroup? group, bool loop, int priority, bool ignorePause,
        float volume, bool muted)
    {
        obj.Transform.SetParent(Transform, false);
        var source = obj.GetComponent<AudioSource>() ?? obj.AddComponent<AudioSource>();
        source.Stop();
        source.Clip = null;
        source.Enabled = true;
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = group;
        source.Loop = loop;
        source.Priority = priority;
        source.IgnoreListenerPause = ignorePause;
        source.SpatialBlend = 0f;
        source.MinDistance = 1f;
        source.MaxDistance = 500f;
        source.Volume = volume;
        source.Mute = muted;
        return source;
    }
}
