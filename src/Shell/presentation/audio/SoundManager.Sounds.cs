using System.Collections;
using Engine;
using Engine.Audio;
using Shell.Core.Assets;

namespace Shell.Presentation.Audio;

// Sounds: pooled sources, the count and duplicate caps, the loading slot, the preload table and stopping.
public sealed partial class SoundManager
{
    // ---- Playing ---------------------------------------------------------------------------------

    /// <summary>A pausable sound of a clip; nil without a manager.</summary>
    public static SMSound? PlaySound(AudioClip clip) => Instance?.PlayClip(clip, pausable: true);

    /// <summary>A pausable sound from an archive; nil without a manager.</summary>
    public static SMSound? PlaySound(string assetBundleName, string name) => Instance?.PlayNamed(assetBundleName, name, pausable: true);

    /// <summary>A pausable sound from "sounds/" + the name in lower case + ".zbk"; nil without a manager.</summary>
    public static SMSound? PlaySound(string name) => PlaySound(DefaultArchive(name), name);

    /// <summary>A sound of a clip that plays through the pause; nil without a manager.</summary>
    public static SMSound? PlaySoundUI(AudioClip clip) => Instance?.PlayClip(clip, pausable: false);

    /// <summary>A sound from an archive that plays through the pause; nil without a manager.</summary>
    public static SMSound? PlaySoundUI(string assetBundleName, string name) => Instance?.PlayNamed(assetBundleName, name, pausable: false);

    /// <summary>A sound from the default archive that plays through the pause; nil without a manager.</summary>
    public static SMSound? PlaySoundUI(string name) => PlaySoundUI(DefaultArchive(name), name);

    /// <summary>Plays the sound after <paramref name="delay"/> seconds, scaled when pausable, unscaled otherwise.</summary>
    public static void PlaySoundWithDelay(string assetBundleName, string name, float delay, bool pausable)
    {
        if (Instance is { } m) m.StartTask(m.PlayAfter(assetBundleName, name, delay, pausable));
    }

    private static string DefaultArchive(string? name) => "sounds/" + (name ?? "").ToLowerInvariant() + ".zbk";

    private IEnumerator PlayAfter(string assetBundleName, string name, float delay, bool pausable)
    {
        float timer = delay;
        while (timer > 0f)
        {
            timer -= pausable ? Time.DeltaTime : Time.UnscaledDeltaTime;
            yield return null;
        }
        PlayNamed(assetBundleName, name, pausable);
    }

    private SMSound PlayNamed(string assetBundleName, string name, bool pausable)
    {
        var sound = new SMSound { assetBundleName = assetBundleName ?? "", Name = name ?? "", SelfVolume = 1f };
        if (string.IsNullOrEmpty(name))
        {
            Log.Info("Sound null or empty");
            return Refused(sound);
        }
        int duplicates = 0;
        foreach (var listed in _sounds)
            if (listed.Name == name) duplicates++;
        if (duplicates >= MaxDuplicates)
        {
            Log.Info("Too much duplicates for sound: " + name);
            return Refused(sound);
        }
        if (_sounds.Count >= MaxSounds)
        {
            Log.Info("Too much sounds");
            return Refused(sound);
        }
        List(sound, pausable);
        if (_preloadedClips.TryGetValue(name, out var preloaded))
        {
            sound.Source!.Clip = preloaded.clip;
            sound.Source.Play();
        }
        else
        {
            sound.LoadingTask = StartTask(LoadAndPlay(sound));
        }
        return sound;
    }

    private SMSound PlayClip(AudioClip clip, bool pausable)
    {
        var sound = new SMSound { Name = clip ? clip.Name : "", SelfVolume = 1f };
        if (_sounds.Count >= MaxSounds)
        {
            Log.Info("Too much sounds");
            return Refused(sound);
        }
        List(sound, pausable);
        sound.Source!.Clip = clip;
        sound.Source.Play();
        return sound;
    }

    private static SMSound Refused(SMSound sound)
    {
        sound.IsValid = false;
        return sound;
    }

    private void List(SMSound sound, bool pausable)
    {
        var obj = ObjectPool.Spawn();
        obj.Name = "Sound: " + sound.Name;
        sound.Source = MakeSource(obj, _settings.SoundAudioMixerGroup, loop: false, priority: 128, ignorePause: !pausable,
            volume: _settings.GetSoundVolumeCorrected(), muted: _settings.GetSoundMuted());
        sound.IsValid = true;
        _sounds.Add(sound);
    }

    // The first step runs inside the call that starts the task, so a free slot plays the sound in that call.
    private IEnumerator LoadAndPlay(SMSound sound)
    {
        sound.IsLoading = true;
        while (_loadingInProgress) yield return null;
        _loadingInProgress = true;
        sound.IsPossessedLoading = true;
        var clip = AssetBundleManager.LoadAsset(sound.assetBundleName, sound.Name, typeof(AudioClip)) as AudioClip;
        _loadingInProgress = false;
        sound.IsPossessedLoading = false;
        if (clip is null) Log.Info("Sound not loaded: " + sound.Name);
        sound.IsLoading = false;
        if (!sound.Source) yield break;
        sound.Source!.Clip = clip;
        sound.Source.Play();
    }

    // ---- Preloading ------------------------------------------------------------------------------

    /// <summary>Loads a clip (one archive reference) into the preload table; a name already there keeps its entry.</summary>
    public static void LoadSound(string assetBundleName, string name) => Instance?.Preload(assetBundleName, name);

    private void Preload(string assetBundleName, string name)
    {
        if (AssetBundleManager.LoadAsset(assetBundleName, name, typeof(AudioClip)) is not AudioClip clip) return;
        if (!clip.PreloadAudioData) clip.LoadAudioData();
        _preloadedClips.TryAdd(name, new PreloadedClip(clip, 1));
    }

    /// <summary>Drops a preloaded clip whose level is below 2, or any with <paramref name="force"/>.</summary>
    public static void UnloadSound(string name, bool force)
    {
        if (applicationIsQuitting || Current is not { } m || name is null) return;
        if (!m._preloadedClips.TryGetValue(name, out var entry) || (entry.level >= 2 && !force)) return;
        m._preloadedClips.Remove(name);
        if (entry.clip && !entry.clip.PreloadAudioData) entry.clip.UnloadAudioData();
    }

    // ---- Stopping --------------------------------------------------------------------------------

    /// <summary>Stops one sound; a loading one has its load stopped and frees the loading slot it held.</summary>
    public void Stop(SMSound sound)
    {
        if (sound is null) return;
        if (!sound.IsLoading)
        {
            if (sound.Source) sound.Source!.Stop();
            return;
        }
        StopTask(sound.LoadingTask);
        if (ReferenceEquals(sound, mChatSound)) AbortChatDownload();
        if (sound.IsPossessedLoading)
        {
            _loadingInProgress = false;
            sound.IsPossessedLoading = false;
        }
        sound.IsLoading = false;
    }

    /// <summary>Stops every listed sound that obeys the listener pause.</summary>
    public static void StopAllPausableSounds()
    {
        if (Instance is not { } m) return;
        foreach (var sound in m._sounds)
            if (sound.Source && !sound.Source!.IgnoreListenerPause) m.Stop(sound);
    }
}
