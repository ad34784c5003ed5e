/*
 * Exercises playing, limiting, loading, pausing and retiring of sounds through the static
 * SoundManager calls and the SMSound handles they return. A play call either lists a valid handle
 * or returns an invalid one, and a clip that is not preloaded also needs the single loading slot,
 * _loadingInProgress. Tests set that flag by hand to act as another load in progress, then clear
 * it and step a frame to let waiting sounds go on. Retirement, auto-pause and following a
 * transform happen in frame updates, so their results are checked only after a step.
 */
using Engine;
using Engine.Audio;
using Shell.Presentation.Audio;

namespace Shell.Tests.Presentation.Audio;

public sealed class SoundTests : SoundTestBed
{
    /// <summary>
    /// The rows sit on both sides of each limit: nine plays of one name pass and the tenth is
    /// refused, while 17 sounds in total pass and the 18th is refused. Playing one clip object
    /// repeatedly meets only the total limit.
    /// </summary>
    public static TheoryData<string, int, string?> Limits => new()
    {
        // road, sounds started, the refusal logged for the last one (null: all play)
        { "same name", 9, null },
        { "same name", 10, "Too much duplicates for sound: s1" },
        { "any names", 17, null },
        { "any names", 18, "Too much sounds" },
        { "same clip", 17, null },
        { "same clip", 18, "Too much sounds" },
        { "empty name", 1, "Sound null or empty" },
    };

    /// <summary>
    /// No frame runs between the plays, so no sound is retired and the list length is exact. A
    /// refused play still returns a handle, but it has no Source and is not listed: ten plays of
    /// "s1" leave nine listed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void Sounds_are_capped_in_count_and_duplicates(string road, int count, string? refusal)
    {
        var clip = Clip("code");
        SMSound? last = null;
        // The bed packs s0 to s19, so 18 plays under "any names" use 18 different names and the
        // duplicate limit cannot be reached before the total one.
        for (int i = 0; i < count; i++)
            last = road switch
            {
                "same name" => SoundManager.PlaySound("s1"),
                "any names" => SoundManager.PlaySoundUI("sounds/s" + i % 20 + ".zbk", "s" + i % 20),
                "same clip" => SoundManager.PlaySound(clip),
                _ => SoundManager.PlaySound(""),
            };

        Assert.Equal(refusal is null, last!.IsValid);
        Assert.Equal(refusal is null ? count : count - 1, Listed.Count);
        if (refusal is null) Assert.True(last.Source!.IsPlaying);
        else
        {
            Assert.Contains(Logs.Entries, e => e.Message == refusal);
            Assert.Null(last.Source);
        }
    }

    [Fact]
    public void A_mixed_case_name_loads_the_lower_case_archive_and_counts_under_its_own_name()
    {
        var sound = SoundManager.PlaySound("Boom")!;
        Assert.Equal("sounds/boom.zbk", sound.assetBundleName);
        Assert.Equal("Sound: Boom", sound.Source!.SceneObject.Name);
        Assert.Equal("Boom", sound.Source.Clip!.Name);
        Assert.True(sound.Source.IsPlaying);
        // The first play and these eight make nine, the most one name may have, so the next "Boom"
        // is refused.
        for (int i = 0; i < 8; i++) SoundManager.PlaySound("Boom");
        Assert.False(SoundManager.PlaySound("Boom")!.IsValid);
        Assert.True(SoundManager.PlaySound("boom")!.IsValid); // another name, though the same archive
    }

    public static TheoryData<string, bool, bool> Slot => new()
    {
        // sound, slot taken when played, plays in the same call
        { "click", false, true }, // preloaded at set-up
        { "click", true, true },
        { "s3", false, true },    // loaded in the call while the slot is free
        { "s3", true, false },    // waits for the slot
    };

    [Theory]
    [MemberData(nameof(Slot))]
    public void Sounds_not_preloaded_wait_for_the_loading_slot(string name, bool taken, bool playsAtOnce)
    {
        Manager._loadingInProgress = taken;
        var sound = SoundManager.PlaySound(name)!;
        Assert.Equal(playsAtOnce, sound.Source!.IsPlaying);
        Assert.Equal(!playsAtOnce, sound.IsLoading);
        // With the flag still set, three frames must change nothing. A sound that began at once
        // must also outlast these frames and the one below, even the 0.1 s click.
        Rt.Steps(3);
        Assert.Equal(playsAtOnce, sound.Source.IsPlaying);

        Manager._loadingInProgress = false;
        Rt.Step();
        Assert.True(sound.Source.IsPlaying);
        Assert.False(sound.IsLoading);
        Assert.False(Manager._loadingInProgress);
    }

    [Fact]
    public void Stopping_a_loading_sound_stops_its_load_and_frees_the_slot_it_held()
    {
        Manager._loadingInProgress = true;
        var waiting = SoundManager.PlaySound("s4")!;
        waiting.Stop();
        Assert.False(waiting.IsLoading);
        // With the slot free again, a load that was still pending would now fill in the clip; it
        // stays null because Stop cancelled it.
        Manager._loadingInProgress = false;
        Rt.Step();
        Assert.Null(waiting.Source!.Clip);

        // A handle built by hand as the slot's owner: IsPossessedLoading is what tells Stop to
        // clear the manager's flag.
        var holder = new SMSound { IsLoading = true, IsPossessedLoading = true, IsValid = true };
        Manager._loadingInProgress = true;
        Manager.Stop(holder);
        Assert.False(Manager._loadingInProgress);
    }

    [Fact]
    public void Finished_sounds_are_retired_one_a_frame_and_their_objects_go_back_to_the_pool()
    {
        var a = SoundManager.PlaySound("s1")!;
        var b = SoundManager.PlaySound("s2")!;
        a.Stop();
        b.Stop();
        // Both sounds have ended, but one update retires only the first, so b stays valid and
        // listed for another frame.
        Rt.Step();
        Assert.False(a.IsValid);
        Assert.True(b.IsValid);
        Assert.Single(Listed);
        Rt.Step();
        Assert.False(b.IsValid);
        Assert.Empty(Listed);

        // The parked object comes back with every source setting as new.
        a.Source!.Loop = true;
        // The retired handle still points at its parked source, which lets the test spoil the
        // settings that the next play must reset.
        a.Source.SpatialBlend = 1f;
        a.Source.Priority = 3;
        a.Source.Volume = 0.01f;
        var c = SoundManager.PlaySoundUI("s3")!;
        Assert.Same(a.Source, c.Source); // parked first, taken first
        Assert.Equal("Sound: s3", c.Source!.SceneObject.Name);
        Assert.False(c.Source.Loop);
        Assert.Equal(0f, c.Source.SpatialBlend);
        Assert.Equal(128, c.Source.Priority);
        // A new sound plays at 0.5 under the default settings, so the 0.01 written above has not
        // leaked through.
        Assert.Equal(0.5f, c.Source.Volume);
        Assert.True(c.Source.IgnoreListenerPause);
        Assert.Same(Manager.Transform, c.Source.Transform.Parent);
    }

    [Fact]
    public void Auto_pause_holds_pausable_sounds_and_leaves_ui_sounds_music_and_the_voice_slot_playing()
    {
        // Looping keeps both sounds from ending by themselves, so a later change in IsValid comes
        // from the stop call.
        var pausable = SoundManager.PlaySound("s1")!.SetLooped(true);
        var ui = SoundManager.PlaySoundUI("s2")!.SetLooped(true);
        SoundManager.PlayMusic("theme_a");
        // The scale need not be exactly zero: 0.05 is low enough for the next frame to pause the
        // listener.
        Time.TimeScale = 0.05f;
        Rt.Step();
        Assert.True(AudioListener.Pause);
        Assert.True(pausable.Source!.IsHeldByListenerPause);
        Assert.True(ui.Source!.IsPlaying);
        Assert.True(Find("Music: theme_a")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(pausable.IsValid); // held, not finished

        SoundManager.UnPause(); // the frame update owns the pause
        Assert.True(AudioListener.Pause);
        // Stopped while held by the pause, the sound is retired in the frames after the scale
        // returns to 1; the UI sound is untouched.
        SoundManager.StopAllPausableSounds();
        Time.TimeScale = 1f;
        Rt.Steps(2);
        Assert.False(AudioListener.Pause);
        Assert.False(pausable.IsValid);
        Assert.True(ui.IsValid);
    }

    [Fact]
    public void Without_auto_pause_the_scripts_pause_and_resume()
    {
        Settings = new SoundManagerSettings { AutoPause = false };
        SoundManager.Pause();
        // At normal speed auto-pause would release the listener in this frame. With it off, the
        // script's pause stays until UnPause.
        Time.TimeScale = 1f;
        Rt.Step();
        Assert.True(AudioListener.Pause);
        SoundManager.UnPause();
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void Volumes_and_mutes_reach_every_listed_sound_but_the_handle_keeps_its_own_volume()
    {
        Settings = new SoundManagerSettings { SoundVolumeCorrection = 0.5f };
        var a = SoundManager.PlaySound("s1")!.SetVolume(0.5f);
        // The source volume is a product: sound volume 0.5, correction 0.5 and the handle's 0.5
        // give 0.125. Raising the sound volume to 1 gives 0.25, while GetVolume still reports the
        // handle's own 0.5.
        Assert.Equal(0.5f * 0.5f * 0.5f, a.Source!.Volume, 5);
        SoundManager.SetSoundVolume(1f);
        Assert.Equal(0.5f * 0.5f, a.Source.Volume, 5);
        Assert.Equal(0.5f, a.GetVolume());
        SoundManager.SetSoundMuted(true);
        Assert.True(a.Source.Mute);
        Assert.True(SoundManager.PlaySound("s2")!.Source!.Mute); // new sounds start muted too

        var refused = SoundManager.PlaySound("")!.SetVolume(0.3f).Set3D(true);
        Assert.Equal(0.3f, refused.GetVolume()); // kept on an invalid handle, nothing else happens
    }

    [Fact]
    public void Attached_sounds_follow_their_transform_in_the_late_update()
    {
        var target = new SceneObject("target").Transform;
        var sound = SoundManager.PlaySound("s1")!.Set3D(true).AttachToObject(target);
        Assert.Equal(1f, sound.Source!.SpatialBlend);
        target.Position = new System.Numerics.Vector3(3, 4, 5);
        Rt.Step();
        Assert.Equal(target.Position, sound.Source.Transform.Position);
        // Takes effect at once, with no frame in between, unlike following the target, which is
        // seen after a step.
        sound.SetPosition(new System.Numerics.Vector3(1, 1, 1));
        Assert.Equal(new System.Numerics.Vector3(1, 1, 1), sound.Source.Transform.Position);
    }

    [Fact]
    public void Preloading_and_unloading_follow_the_table()
    {
        SoundManager.LoadSound("sounds/s5.zbk", "s5");
        var sound = SoundManager.PlaySound("s5")!;
        Assert.True(sound.Source!.IsPlaying); // no load: played from the table
        SoundManager.UnloadSound("nowhere", false);
        SoundManager.UnloadSound("s5", false);
        // A clip still in the table would play even with the slot taken, so IsLoading here proves
        // that unloading removed it.
        Manager._loadingInProgress = true;
        Assert.True(SoundManager.PlaySound("s5")!.IsLoading); // gone from the table
        Manager._loadingInProgress = false;

        // Loading a missing archive adds no entry, so the later play has to load by itself, and it
        // logs the failure once the slot is free.
        SoundManager.LoadSound("sounds/none.zbk", "none"); // missing: nothing
        Manager._loadingInProgress = true;
        Assert.True(SoundManager.PlaySound("none")!.IsLoading);
        Manager._loadingInProgress = false;
        Rt.Step();
        Assert.Contains(Logs.Entries, e => e.Message == "Sound not loaded: none");
    }

    [Fact]
    public void A_delayed_sound_waits_on_scaled_time_when_pausable_and_real_time_otherwise()
    {
        // At half speed, five 50 ms frames are 0.25 s of real time but 0.125 s of scaled time, so
        // only the unpausable s2 has passed its 0.18 s delay. Five more frames bring scaled time
        // to 0.25 s and s1 starts; s2, 0.5 s long, is still listed.
        Time.TimeScale = 0.5f;
        SoundManager.PlaySoundWithDelay("sounds/s1.zbk", "s1", 0.18f, true);
        SoundManager.PlaySoundWithDelay("sounds/s2.zbk", "s2", 0.18f, false);
        Advance(0.25f);
        Assert.Equal(new[] { "s2" }, Listed.Select(s => s.Name));
        Advance(0.25f);
        Assert.Equal(new[] { "s2", "s1" }, Listed.Select(s => s.Name));
        Assert.True(Listed[1].Source!.IgnoreListenerPause == false);
    }
}
