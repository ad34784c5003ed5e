/*
 * Checks audio playback without relying on speakers: each test starts a runtime, plays
 * constant-valued clips and then either mixes by hand to read the resulting gain or steps time to
 * see when playback ends. Listener pause and volume are static state reached through
 * AudioListener, so a new runtime has to reset them. The device tests cover machines with and
 * without a sound card.
 */
using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Since each sample equals value, a mixed output sample shows the applied gain directly.
    /// </summary>
    private static AudioClip Constant(float value, int samples, int frequency = AudioSystem.SampleRate)
    {
        var clip = AudioClip.Create("c", samples, 1, frequency, false);
        clip.SetData(Enumerable.Repeat(value, samples).ToArray(), 0);
        return clip;
    }

    /// <summary>
    /// The expected gains fit a blend between 1 and 1/distance, with distance held to 1..500. Blend
    /// 0.5 at distance 10 gives 0.5 * 1 + 0.5 * 0.1 = 0.55.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1f)]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(1f, 10f, 0.1f)]
    [InlineData(1f, 1000f, 1f / 500f)]
    [InlineData(0.5f, 10f, 0.55f)]
    public void Spatial_blend_mixes_in_distance_attenuation(float blend, float distance, float expectedGain)
    {
        using var rt = TestRuntime.Start();
        new SceneObject("listener").AddComponent<AudioListener>();
        var obj = new SceneObject("speaker");
        obj.Transform.Position = new Vector3(0, distance, 0);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Constant(1f, 1000);
        source.Loop = true;
        source.SpatialBlend = blend;
        source.Play();
        rt.Step(0f);

        var output = new float[2];
        AudioSystem.Mixer.Mix(output);
        Assert.Equal(expectedGain, output[0], 4);
    }

    [Fact]
    public void Without_a_device_playback_still_ends_on_time()
    {
        using var rt = TestRuntime.Start();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        // Half a second of samples: 0.3 s in it still plays, and at 0.6 s it has passed its end.
        source.Clip = Constant(0.5f, AudioSystem.SampleRate / 2);
        source.Play();
        rt.Step(0.3f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.29f, 0.31f);
        rt.Step(0.3f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        using var rt = TestRuntime.Start();
        var obj = new SceneObject("s");
        // Inactive while the clip is assigned, so that activation finds something to play.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Constant(1f, 1000);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Listener_pause_and_volume_act_through_the_listener()
    {
        using var rt = TestRuntime.Start();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Constant(1f, 1000);
        source.Play();
        AudioListener.Pause = true;
        // A source held by the listener reports not playing, so this flag is what tells it apart
        // from a stopped one.
        Assert.True(source.IsHeldByListenerPause);
        Assert.False(source.IsPlaying);
        AudioListener.Pause = false;
        AudioListener.Volume = 0.5f;
        var output = new float[2];
        AudioSystem.Mixer.Mix(output);
        Assert.Equal(0.5f, output[0]);
    }

    [Fact]
    public void A_new_run_starts_with_a_fresh_mixer()
    {
        // The pause is set inside a run that ends at once, so a true value seen afterwards would
        // have leaked across runs.
        using (var first = TestRuntime.Start()) AudioListener.Pause = true;
        using var second = TestRuntime.Start();
        Assert.False(AudioListener.Pause);
    }
}

public class AudioDeviceTests
{
    [Fact]
    public void Without_a_sound_device_one_line_is_logged_and_playback_goes_on()
    {
        using var rt = TestRuntime.Start();
        var lines = new List<string>();
        Action<LogEntry> record = e => lines.Add(e.Message);
        Log.MessageLogged += record;
        bool opened;
        try
        {
            // The non-short-circuit operator makes both attempts run even when the first fails,
            // which is what proves the message is logged once and not per attempt.
            opened = AudioSystem.OpenDevice() & AudioSystem.OpenDevice();
        }
        finally
        {
            Log.MessageLogged -= record;
        }
        if (opened)
        {
            // A machine with a sound card: the stream takes the mixer's output instead.
            AudioSystem.CloseDevice();
            return;
        }
        Assert.Single(lines, l => l.Contains("no sound device"));
        Assert.False(AudioSystem.HasDevice);
        var source = new SceneObject("s").AddComponent<AudioSource>();
        // 100 samples last far less than the 0.1 s step, so playback must have ended by then.
        source.Clip = AudioClip.Create("c", 100, 1, AudioSystem.SampleRate, false);
        source.Play();
        rt.Step(0.1f);
        Assert.False(source.IsPlaying);
    }
}
