/*
 * Checks the mixer by pulling blocks of output from it and comparing them with values worked out
 * by hand or by a reference loop. Voices register with a mixer when started, and each Mix call
 * adds them into interleaved stereo and moves their positions on. No audio device or clock is
 * involved: time passes only through Pull, so the number of frames pulled decides which clip frame
 * comes next. Most tests run clip and mixer at 100 frames per second, which makes one output frame
 * equal one clip frame.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// data is interleaved, so its length must be a multiple of channels.
    /// </summary>
    private static AudioClip Clip(float[] data, int channels = 1, int frequency = 100)
    {
        var clip = AudioClip.Create("test", data.Length / channels, channels, frequency, false);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>
    /// Returns two floats per frame. Each call uses up playing time, even when the result is
    /// ignored.
    /// </summary>
    private static float[] Pull(AudioMixer mixer, int frames)
    {
        var output = new float[frames * 2];
        mixer.Mix(output);
        return output;
    }

    private static float[] Left(float[] stereo) => stereo.Where((_, i) => i % 2 == 0).ToArray();

    [Fact]
    public void Known_clip_comes_out_sample_for_sample_then_stops()
    {
        var mixer = new AudioMixer(100);
        var voice = new ClipPlayback(mixer) { Clip = Clip([0.1f, 0.2f, 0.3f, 0.4f]) };
        voice.Play();

        var output = Pull(mixer, 6);

        // A mono clip goes to both sides at full level. The two frames after its end are silent,
        // and the finished voice leaves the mixer.
        Assert.Equal(new[] { 0.1f, 0.1f, 0.2f, 0.2f, 0.3f, 0.3f, 0.4f, 0.4f, 0, 0, 0, 0 }, output);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Volume_scales_and_mute_silences()
    {
        var mixer = new AudioMixer(100);
        var voice = new ClipPlayback(mixer) { Clip = Clip([0.8f, 0.8f, 0.8f, 0.8f]), Volume = 0.25f };
        voice.Play();
        Assert.Equal(0.2f, Pull(mixer, 1)[0], 6);
        voice.Mute = true;
        Assert.Equal(0f, Pull(mixer, 1)[0]);
        Assert.Equal(2, voice.TimeSamples); // muted sound still moves on
    }

    /// <summary>
    /// The clip advances by clipRate / outRate frames per output frame: 1/3, 0.2333, 2.9 and 3. In
    /// the last row the positions run 0, 3, up to 36, the clip's final frame; the next one, 39,
    /// ends it.
    /// </summary>
    [Theory]
    [InlineData(100, 300, 1, false)]  // upsampled, ends
    [InlineData(70, 300, 2, true)]    // upsampled by a fraction, stereo, loops
    [InlineData(290, 100, 1, true)]   // downsampled: steps of almost three clip frames, loops
    [InlineData(300, 100, 2, false)]  // downsampled, ends on a whole step
    public void Resampled_output_matches_linear_interpolation_across_the_end_and_the_loop(int clipRate, int outRate, int channels, bool loop)
    {
        const int clipFrames = 37, outFrames = 400;
        var data = Enumerable.Range(0, clipFrames * channels).Select(i => (float)Math.Sin(i * 0.7) * 0.5f).ToArray();
        var mixer = new AudioMixer(outRate);
        var clip = AudioClip.Create("r", clipFrames, channels, clipRate, false);
        clip.SetData(data, 0);
        var voice = new ClipPlayback(mixer) { Clip = clip, Loop = loop };
        voice.Play();

        // Pulled in uneven blocks, as device and frame sizes vary.
        var output = new List<float>();
        // The blocks add up to 400 frames. Their uneven sizes show that the fractional position
        // carries over from one Mix call to the next.
        foreach (int block in new[] { 1, 13, 64, 122, 200 }) output.AddRange(Pull(mixer, block));

        double step = (double)clipRate / outRate, pos = 0;
        bool playing = true;
        for (int f = 0; f < outFrames; f++)
        {
            float l = 0, r = 0;
            if (playing)
            {
                // The last frame has no successor: a looping clip blends towards frame 0, and one
                // that ends holds its last value.
                int i = (int)pos, next = i + 1 < clipFrames ? i + 1 : loop ? 0 : i;
                float t = (float)(pos - i);
                // For mono the right side reads the same channel as the left.
                int right = channels > 1 ? 1 : 0;
                l = data[i * channels] + t * (data[next * channels] - data[i * channels]);
                r = data[i * channels + right] + t * (data[next * channels + right] - data[i * channels + right]);
                pos += step;
                // The remainder is kept on wrapping, or the loop would drift: with a step of 2.9,
                // 34.8 moves to 37.7 and wraps to 0.7.
                if (pos >= clipFrames) { if (loop) pos %= clipFrames; else playing = false; }
            }
            Assert.Equal(l, output[2 * f], 4);
            Assert.Equal(r, output[2 * f + 1], 4);
        }
    }

    [Fact]
    public void An_output_group_scales_and_mutes_the_sources_routed_to_it_and_only_those()
    {
        var mixer = new AudioMixer(100);
        var music = new AudioMixerGroup { Name = "Music", Volume = 0.5f };
        var routed = new ClipPlayback(mixer) { Clip = Clip([0.4f, 0.4f, 0.4f, 0.4f]), Volume = 0.5f, OutputGroup = music };
        var direct = new ClipPlayback(mixer) { Clip = Clip([0.1f, 0.1f, 0.1f, 0.1f]) };
        routed.Play();
        direct.Play();
        // Source and group volumes multiply: 0.4 * 0.5 * 0.5 = 0.1, plus 0.1 from the direct
        // source. The clips have four frames, just enough for the four single-frame pulls in this
        // test.
        Assert.Equal(0.4f * 0.5f * 0.5f + 0.1f, Pull(mixer, 1)[0], 6);

        music.Mute = true;
        Assert.Equal(0.1f, Pull(mixer, 1)[0], 6);
        Assert.Equal(2, routed.TimeSamples); // a muted group's sources still move on

        music.Mute = false;
        music.Volume = 7f; // clamped to 1
        Assert.Equal(0.4f * 0.5f + 0.1f, Pull(mixer, 1)[0], 6);

        EngineObject.DestroyImmediate(music);
        // A destroyed group silences its sources. If they fell back to direct output, the result
        // would be 0.3.
        Assert.Equal(0.1f, Pull(mixer, 1)[0], 6);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on()
    {
        var mixer = new AudioMixer(100);
        var voice = new ClipPlayback(mixer) { Clip = Clip([1, 2, 3, 4]) };
        voice.Play();
        Pull(mixer, 1);
        voice.Pause();
        Assert.False(voice.IsPlaying);
        // Two frames pass in silence without moving the position, so playing resumes with the
        // second clip frame. Values above 1 come through because float output is not clipped.
        Assert.All(Pull(mixer, 2), x => Assert.Equal(0f, x));
        voice.UnPause();
        Assert.Equal(new[] { 2f, 3f }, Left(Pull(mixer, 2)));
    }

    [Fact]
    public void Listener_pause_holds_sources_that_obey_it()
    {
        var mixer = new AudioMixer(100);
        var obeys = new ClipPlayback(mixer) { Clip = Clip([1, 1, 1, 1]) };
        var ignores = new ClipPlayback(mixer) { Clip = Clip([2, 2, 2, 2]), IgnoreListenerPause = true };
        obeys.Play();
        ignores.Play();
        mixer.ListenerPaused = true;

        // Only the source that ignores the pause is heard. The held one reports that it is not
        // playing, yet needs no new Play call.
        Assert.Equal(new[] { 2f, 2f }, Left(Pull(mixer, 2)));
        Assert.True(obeys.IsHeldByListenerPause);
        Assert.False(obeys.IsPlaying);
        Assert.True(ignores.IsPlaying);
        Assert.Equal(0, obeys.TimeSamples);

        mixer.ListenerPaused = false;
        Assert.True(obeys.IsPlaying);
        // Both sources sound again: 1 + 2.
        Assert.Equal(3f, Pull(mixer, 1)[0]);
    }

    [Fact]
    public void Looping_clip_wraps()
    {
        var mixer = new AudioMixer(100);
        var voice = new ClipPlayback(mixer) { Clip = Clip([1, 2, 3]), Loop = true };
        voice.Play();
        Assert.Equal(new[] { 1f, 2f, 3f, 1f, 2f, 3f, 1f }, Left(Pull(mixer, 7)));
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void Lower_rate_is_interpolated_and_stereo_keeps_its_sides()
    {
        var mixer = new AudioMixer(200);
        var voice = new ClipPlayback(mixer) { Clip = Clip([0, 1, 1, 0], channels: 2, frequency: 100) };
        voice.Play();
        // Clip frames are (0, 1) and (1, 0), read at positions 0, 0.5, 1 and 1.5. The second
        // output frame is their midpoint, and the fourth holds the last frame.
        Assert.Equal(new[] { 0f, 1f, 0.5f, 0.5f, 1f, 0f, 1f, 0f }, Pull(mixer, 4));
    }

    [Fact]
    public void Past_the_voice_limit_the_least_important_play_on_silently()
    {
        var mixer = new AudioMixer(100, voiceLimit: 1);
        // A lower Priority number matters more. The minor source starts first, so the result
        // depends on priority and not on the order of starting.
        var minor = new ClipPlayback(mixer) { Clip = Clip([1, 1, 1]), Priority = 200 };
        var major = new ClipPlayback(mixer) { Clip = Clip([2, 2, 2]), Priority = 0 };
        minor.Play();
        major.Play();
        Assert.Equal(2f, Pull(mixer, 1)[0]);
        // The unheard source still moves on, so it would be at the right place if it became
        // audible again.
        Assert.Equal(1, minor.TimeSamples);
    }

    [Fact]
    public void Sixteen_bit_output_is_clipped()
    {
        var mixer = new AudioMixer(100);
        new ClipPlayback(mixer) { Clip = Clip([0.5f, 1f]) }.Play();
        new ClipPlayback(mixer) { Clip = Clip([0.25f, 1f]) }.Play();
        var output = new short[4];
        mixer.Mix(output);
        // 0.5 + 0.25 = 0.75, and times 32767 gives 24575. The second frame sums to 2 and is held
        // at the largest short instead of wrapping to a negative value.
        Assert.Equal(new short[] { 24575, 24575, 32767, 32767 }, output);
    }

    [Fact]
    public void Time_moves_with_the_samples_and_can_be_set()
    {
        var mixer = new AudioMixer(100);
        var voice = new ClipPlayback(mixer) { Clip = Clip(new float[100]) };
        voice.Play();
        Pull(mixer, 25);
        Assert.Equal(0.25f, voice.Time, 4);
        voice.Time = 0.9f;
        // 0.9f lies slightly below 0.9, so truncating a product computed in double would give 89.
        Assert.Equal(90, voice.TimeSamples);
        voice.Stop();
        Assert.Equal(0f, voice.Time);
    }

    [Fact]
    public void Stream_voice_plays_what_arrives_and_ends_when_closed()
    {
        var mixer = new AudioMixer(100);
        var buffer = new AudioRingBuffer(16);
        var voice = new StreamVoice(mixer, buffer) { Volume = 0.5f };
        voice.Start();
        buffer.Write([1, 1, 2, 2]);
        // Two stereo frames have arrived but three are pulled: the third is silence, and running
        // dry does not end the voice.
        Assert.Equal(new[] { 0.5f, 0.5f, 1f, 1f, 0f, 0f }, Pull(mixer, 3));
        buffer.Close();
        // The voice ends during a Mix call, once it finds the buffer closed and empty, so one more
        // pull is needed before the check.
        Pull(mixer, 1);
        Assert.False(voice.IsActive);
    }
}
