/*
 * Checks how music tracks fade in and out, follow volume, pause and mute, and hold their archives.
 * Each track is a scene object named "Music: " plus its name, so a test finds its audio source by
 * name, moves the clock and reads the volume. Fades last two seconds unless the settings say
 * otherwise, and an archive's use count shows when a track has let go of it.
 */
using Engine;
using Engine.Audio;
using Shell.Presentation.Audio;

namespace Shell.Tests.Presentation.Audio;

public sealed class MusicTests : SoundTestBed
{
    /// <summary>
    /// Fails when the track's object is gone, so tests for a finished track use Find instead.
    /// </summary>
    private static AudioSource Track(string name) => Find("Music: " + name)!.GetComponent<AudioSource>()!;

    [Fact]
    public void A_new_track_fades_in_while_the_old_one_fades_out_on_unscaled_time_and_then_lets_go_of_its_archive()
    {
        SoundManager.SetMusicVolume(0.8f);
        SoundManager.PlayMusic("theme_a");
        var a = Track("theme_a");
        Assert.True(a.IsPlaying);
        Assert.True(a.Loop);
        Assert.Equal(0, a.Priority);
        Assert.Equal(0f, a.Volume);
        Advance(1f);
        Assert.Equal(0.4f, a.Volume, 4); // half of the two-second fade-in
        Assert.Equal(1, Count("music/theme_a.zbk"));

        SoundManager.PlayMusic("theme_a"); // the current name changes nothing
        Assert.Equal(0.4f, a.Volume, 4);

        Time.TimeScale = 0f; // fades run on unscaled time
        SoundManager.PlayMusic("theme_b");
        var b = Track("theme_b");
        Advance(0.5f);
        // A fade-out starts from the volume reached, here 0.4. After 0.5 of 2 seconds a quarter is
        // gone, leaving 0.3, while the new track has climbed to a quarter of 0.8, which is 0.2.
        Assert.Equal(0.4f * 0.75f, a.Volume, 4);
        Assert.Equal(0.8f * 0.25f, b.Volume, 4);
        Assert.Equal(1, Count("music/theme_a.zbk")); // the fading track still plays the archive's clip

        Advance(1.5f);
        Rt.Step(0.01f); // past the end, whatever the rounding of the frame times
        Assert.False(a);
        Assert.Equal(0, Count("music/theme_a.zbk"));
        Assert.Equal(0.8f, b.Volume, 4);
        Assert.Equal(1, Count("music/theme_b.zbk"));
    }

    /// <summary>
    /// The full volume is 0.5 here, so one second into the fade-out leaves 0.25. The second stop
    /// must neither restart the fade nor release the archive again.
    /// </summary>
    [Fact]
    public void Stopping_the_music_fades_it_out_and_releases_its_archive_once()
    {
        SoundManager.PlayMusic("theme_a");
        Advance(2f);
        SoundManager.StopMusic();
        SoundManager.StopMusic();
        Advance(1f);
        Assert.Equal(0.25f, Track("theme_a").Volume, 4);
        Advance(1f);
        Rt.Step(0.01f);
        Assert.Null(Find("Music: theme_a"));
        Assert.Equal(0, Count("music/theme_a.zbk"));

        SoundManager.PlayMusic("theme_a"); // forgotten by the stop, so it plays again
        Assert.True(Track("theme_a").IsPlaying);
    }

    [Fact]
    public void A_new_music_volume_during_the_fade_in_ends_it_at_once()
    {
        SoundManager.PlayMusic("theme_a");
        Advance(0.5f);
        SoundManager.SetMusicVolume(0.9f);
        Assert.Equal(0.9f, Track("theme_a").Volume, 4);
        // More time passes to show that the fade does not resume and pull the volume back.
        Advance(0.5f);
        Assert.Equal(0.9f, Track("theme_a").Volume, 4);
    }

    [Fact]
    public void Pause_and_mute_act_on_the_current_track()
    {
        SoundManager.PlayMusic("theme_a");
        SoundManager.PauseMusic();
        Assert.False(Track("theme_a").IsPlaying);
        SoundManager.UnPauseMusic();
        Assert.True(Track("theme_a").IsPlaying);
        SoundManager.SetMusicMuted(true);
        Assert.True(Track("theme_a").Mute);
        Assert.True(SoundManager.GetMusicMuted());
    }

    [Fact]
    public void An_empty_name_or_a_missing_track_is_logged_and_plays_silence()
    {
        SoundManager.PlayMusic("");
        Assert.Contains(Logs.Entries, e => e.Message == "Music empty or null");
        SoundManager.PlayMusic("nowhere");
        Assert.Null(Track("nowhere").Clip);
        // Three seconds outlast the fade, yet the track without a clip keeps its object.
        Advance(3f);
        Assert.NotNull(Find("Music: nowhere"));
    }

    [Fact]
    public void Tracks_play_through_the_music_group_of_the_settings()
    {
        var music = new AudioMixerGroup { Name = "Music" };
        // The settings must be in place before the track starts. With a fade time of zero, the
        // full volume of 0.5 is reached within one short step.
        Settings = new SoundManagerSettings { MusicAudioMixerGroup = music, MusicFadeTime = 0f };
        SoundManager.PlayMusic("theme_a");
        Assert.Same(music, Track("theme_a").OutputAudioMixerGroup);
        Advance(0.1f);
        Assert.Equal(0.5f, Track("theme_a").Volume, 4);
    }
}
