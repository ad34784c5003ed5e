/*
 * Pins down when the sound manager exists, where its settings come from and what its static calls
 * do once it is gone. The base test bed starts the runtime and packs the archives, and the tests
 * then reach the manager through SoundManager.Instance. The bed's settings lookup reads the
 * Settings property when asked, so a test that wants its own settings must assign them before
 * first using the manager.
 */
using Engine;
using Engine.Audio;
using Shell.Core.Assets;
using Shell.Presentation.Audio;

namespace Shell.Tests.Presentation.Audio;

public sealed class SoundManagerLifecycleTests : SoundTestBed
{
    [Fact]
    public void The_set_up_makes_one_persistent_manager_with_a_listener_and_the_preloaded_clicks()
    {
        var manager = SoundManager.Instance!;
        Assert.Same(manager, SoundManager.Instance);
        Assert.Equal(SoundManager.ObjectName, manager.SceneObject.Name);
        Assert.NotNull(manager.GetComponent<AudioListener>());
        Assert.Same(SceneManager.PersistentScene, manager.SceneObject.Scene);
        Assert.Contains(Logs.Entries, e => e.Message == "SoundManagerSettings not founded resources. Using default settings");
        Assert.Equal(2f, manager.GetSettings().MusicFadeTime);
        Assert.Equal(1, Count("sounds/se_ok.zbk"));
        Assert.Equal(1, Count("sounds/click.zbk"));

        // The duplicate needs a frame before it is gone. Assert.False reads the engine object's
        // truth value, which is false once it has been destroyed.
        var second = new SceneObject("other").AddComponent<SoundManager>();
        Rt.Step();
        Assert.False(second);
        Assert.Same(manager, SoundManager.Instance);
    }

    [Fact]
    public void The_players_choices_survive_a_restart_and_only_a_stored_one_mutes()
    {
        SoundManager.SetMusicVolume(0.3f);
        SoundManager.SetSoundVolume(0.7f);
        SoundManager.SetSoundMuted(true);
        Assert.Equal(1, Preferences.GetInt(SoundManagerSettings.SoundMuteKey));

        Runtime.Shutdown();
        Runtime.Start(Rt.Options);
        AssetBundleManager.Initialize();
        Assert.Equal(0.3f, SoundManager.GetMusicVolume());
        Assert.Equal(0.7f, SoundManager.GetSoundVolume());
        Assert.True(SoundManager.GetSoundMuted());
        Assert.False(SoundManager.GetMusicMuted());

        // Muting stores 1, and 2 must load as not muted, so a non-zero value alone is not enough.
        Preferences.SetInt(SoundManagerSettings.MusicMuteKey, 2);
        SoundManager.Instance!.GetSettings().LoadSettings();
        Assert.False(SoundManager.GetMusicMuted());
    }

    [Fact]
    public void The_manager_is_made_again_after_the_restart_and_not_after_the_application_quits()
    {
        var first = SoundManager.Instance!;
        // Releasing the assets takes the manager down within two frames, yet IsValid stays true
        // because the next use of Instance makes another.
        AssetBundleManager.ReleaseAllAssets();
        Rt.Steps(2);
        Assert.False(first);
        Assert.True(SoundManager.IsValid());
        var second = SoundManager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);

        Runtime.NotifyQuit();
        Assert.False(SoundManager.IsValid());
        Assert.Null(SoundManager.Instance);
        Assert.Contains(Logs.Entries, e => e.Message.StartsWith("[Singleton] Instance 'SoundManager' already destroyed on application quit.", StringComparison.Ordinal));
        Assert.Null(SoundManager.PlaySound("click"));
        Assert.Equal(0f, SoundManager.GetMusicVolume());
        // Has no assertion: it passes by not throwing without a manager.
        SoundManager.UnloadSound("click", true);
    }

    [Fact]
    public void Built_in_settings_name_their_groups_and_preloaded_clips()
    {
        var sound = new AudioMixerGroup { Name = "Sound", Volume = 0.5f };
        // No archive holds "chime", so playing it by name can only find this preloaded clip.
        var chime = Clip("chime");
        Settings = new SoundManagerSettings { SoundAudioMixerGroup = sound, PreloadedLoadedClips = [chime] };
        var handle = SoundManager.PlaySound("chime")!;
        Assert.Same(chime, handle.Source!.Clip);
        Assert.True(handle.Source.IsPlaying);
        Assert.Same(sound, handle.Source.OutputAudioMixerGroup);
    }
}
