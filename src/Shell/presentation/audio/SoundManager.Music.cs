/*
 * Keeps at most one current track and a list of tracks on their way out. Starting a track first
 * moves the current one to that list, then loads the new clip and plays it at volume 0. The two
 * update methods then move the volumes by the unscaled time of each frame, so they have to run
 * once a frame. A track's archive is released only when its entry leaves the list.
 */
using Engine;
using Engine.Audio;
using Shell.Core.Assets;

namespace Shell.Presentation.Audio;

// Music: one looping track faded in, earlier tracks fading out on unscaled time.
public sealed partial class SoundManager
{
    /// <summary>Plays a looping track from "music/" + name + ".zbk", fading the current one out; the current name again changes nothing.</summary>
    public static void PlayMusic(string name)
    {
        if (Instance is { } m) m.PlayMusicTrack(name);
    }

    public static void PauseMusic() => Current?._music?.Source?.Pause();

    public static void UnPauseMusic() => Current?._music?.Source?.UnPause();

    /// <summary>Forgets the track name and fades the track out.</summary>
    public static void StopMusic() => Instance?.StopCurrentMusic();

    private static string MusicArchive(string name) => "music/" + name + ".zbk";

    private void PlayMusicTrack(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Info("Music empty or null");
            return;
        }
        if (name == _currentMusicName) return;
        // Has to come before the new name is stored, because it clears the current name.
        StopCurrentMusic();

        _currentMusicName = name;
        var clip = AssetBundleManager.LoadAsset(MusicArchive(name), name, typeof(AudioClip)) as AudioClip;
        var source = MakeSource(new SceneObject("Music: " + name), _settings.MusicAudioMixerGroup, loop: true, priority: 0,
            ignorePause: true, volume: 0f, muted: _settings.GetMusicMuted());
        source.Clip = clip;
        source.Play();
        source.Volume = 0f;
        _music = new SMMusic
        {
            _name = name,
            Source = source,
            Timer = 0f,
            FadingTime = _settings.MusicFadeTime,
            TargetVolume = _settings.GetMusicVolumeCorrected(),
            FadingIn = true,
        };
    }

    // The track keeps its archive reference until its fade-out ends: the fading source still plays the archive's clip.
    private void StopCurrentMusic()
    {
        _currentMusicName = "";
        if (_music is null) return;
        // The fade starts from the volume reached so far, so a track stopped during its fade-in
        // does not jump. Stopped at 0.4 with a fade of 2 seconds, it plays at 0.4 * 0.75 = 0.3
        // after half a second.
        _musicFadingsOut.Add(new SMMusicFadingOut
        {
            _name = _music._name,
            Source = _music.Source,
            Timer = 0f,
            FadingTime = _settings.MusicFadeTime,
            StartVolume = _music.Source ? _music.Source!.Volume : 0f,
        });
        _music = null;
    }

    private void UpdateFadingOut()
    {
        for (int i = 0; i < _musicFadingsOut.Count; i++)
        {
            var fading = _musicFadingsOut[i];
            if (fading.Source)
            {
                fading.Timer += Time.UnscaledDeltaTime;
                // With a fading time of 0 this is false at once, so the track ends on its first
                // update and the division is not reached.
                if (fading.Timer < fading.FadingTime)
                {
                    fading.Source!.Volume = fading.StartVolume * Math.Clamp(1f - fading.Timer / fading.FadingTime, 0f, 1f);
                    continue;
                }
                Destroy(fading.Source!.SceneObject);
            }
            // Stepping back makes the loop visit the entry that slid into this place. An entry
            // whose source is already gone comes straight here, so its archive is still released.
            _musicFadingsOut.RemoveAt(i--);
            AssetBundleManager.UnloadAssetBundle(MusicArchive(fading._name), true);
        }
    }

    private void UpdateFadingIn()
    {
        // Once the fade has finished, the volume is no longer written here.
        if (_music is not { FadingIn: true } music) return;
        music.Timer += Time.UnscaledDeltaTime;
        if (music.Timer < music.FadingTime)
        {
            if (music.Source) music.Source!.Volume = music.TargetVolume * Math.Clamp(music.Timer / music.FadingTime, 0f, 1f);
            return;
        }
        if (music.Source) music.Source!.Volume = music.TargetVolume;
        music.FadingIn = false;
    }
}
