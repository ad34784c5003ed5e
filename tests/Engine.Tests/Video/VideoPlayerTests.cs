/*
 * Plays short clips through VideoPlayer and checks its events, pictures, sound and errors.
 * MakePlayer hooks the player's events to the _events list, and StepUntil steps the runtime until
 * that list or the player reaches the wanted state, since decoding runs at its own pace outside
 * the frame loop. FrameRecorder keeps the pictures shown, for comparison with what ffmpeg decodes
 * itself. The clips are shared by the whole class through VideoFixture, while runtime, player and
 * event list are new for each test.
 */
using System.Diagnostics;
using Engine.Audio;
using Engine.Video;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : IClassFixture<VideoFixture>, IDisposable
{
    private readonly VideoFixture _fixture;
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly List<string> _events = [];

    public VideoPlayerTests(VideoFixture fixture) => _fixture = fixture;

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Keeps a copy of each picture, because the span is valid only during the call and cannot be
    /// stored.
    /// </summary>
    private sealed class FrameRecorder : IVideoFrameSink
    {
        public List<byte[]> Frames { get; } = [];

        public void ShowFrame(ReadOnlySpan<byte> rgba, int width, int height)
        {
            Assert.Equal(width * height * 4, rgba.Length);
            Frames.Add(rgba.ToArray());
        }
    }

    /// <summary>
    /// Turns PlayOnAwake off so that a test decides when playback begins. "started" also records
    /// IsPlaying as seen inside the handler, which shows that the state is set before the event is
    /// raised.
    /// </summary>
    private VideoPlayer MakePlayer(string path)
    {
        var player = new SceneObject("video").AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.Clip = VideoClip.FromFile(path);
        player.PrepareCompleted += p => _events.Add("prepared");
        player.Started += p => _events.Add("started:" + p.IsPlaying);
        player.LoopPointReached += p => _events.Add("end");
        player.ErrorReceived += (p, message) => _events.Add("error:" + message);
        return player;
    }

    // Decoding runs in other processes, so frames are stepped until the wanted event or a generous wall-clock limit.
    private void StepUntil(Func<bool> done, float dt = 0.02f)
    {
        // Steps by dt of engine time but limits by real time, 20 seconds. The short sleep gives
        // the decoder processes time to run, and done is asked once more at the end so that a
        // timeout fails with the events seen.
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            _rt.Step(dt);
            Thread.Sleep(2);
        }
        Assert.True(done(), "events so far: " + string.Join(", ", _events));
    }

    [FfmpegFact]
    public void Prepared_started_and_end_events_come_in_order_with_every_frame()
    {
        var player = MakePlayer(_fixture.ClipPath);
        var sink = new FrameRecorder();
        player.FrameSink = sink;
        // Frames that come late are still shown, so the count does not depend on the machine's
        // speed.
        player.SkipOnDrop = false;
        player.Prepare();
        StepUntil(() => _events.Count > 0);
        // Preparing alone must not start playback, so the list holds nothing else yet.
        Assert.Equal(["prepared"], _events);
        Assert.True(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Equal(0.5, player.Length, 2);
        Assert.Equal(0.5, player.Clip!.Length, 2);

        player.Play();
        StepUntil(() => _events.Contains("end"));
        Assert.Equal(["prepared", "started:True", "end"], _events);
        Assert.False(player.IsPlaying);
        // 0.5 s at 10 frames a second makes 5 pictures; the last one must be shown before the end
        // is reported.
        Assert.Equal(5, sink.Frames.Count);
        // Guards against pictures that are counted but blank.
        Assert.Contains(sink.Frames[0], b => b != 0);
        Assert.Equal((32, 24), (player.Texture!.Width, player.Texture.Height));
    }

    [FfmpegTheory]
    [InlineData("tiny clip.mp4", 32, 24, true)]
    [InlineData("h264.mp4", 160, 120, true)]
    [InlineData("10 bit.mkv", 160, 120, true)]
    [InlineData("alpha.mov", 160, 120, false)]
    public void Every_frame_shown_is_ffmpegs_own_rgba_picture(string clip, int width, int height, bool opaque)
    {
        string path = Path.Combine(_fixture.Folder, clip);
        var player = MakePlayer(path);
        var sink = new FrameRecorder();
        player.FrameSink = sink;
        player.SkipOnDrop = false;
        player.Play();
        StepUntil(() => _events.Contains("end"));

        string expected = Path.Combine(_fixture.Folder, clip + ".rgba");
        // Lets ffmpeg decode the same clip to raw RGBA at a constant 10 frames a second, which
        // gives the reference bytes.
        FfmpegFactAttribute.Run("-i", path, "-an", "-fps_mode", "cfr", "-r", "10", "-f", "rawvideo", "-pix_fmt", "rgba", expected);
        // One picture is width × height × 4 bytes, so 32 × 24 gives chunks of 3,072.
        var pictures = File.ReadAllBytes(expected).Chunk(width * height * 4).ToList();
        Assert.Equal(5, pictures.Count);
        Assert.Equal(pictures.Count, sink.Frames.Count);
        for (int i = 0; i < pictures.Count; i++)
            Assert.True(pictures[i].AsSpan().SequenceEqual(sink.Frames[i]), $"frame {i} differs");
        // Every fourth byte, from index 3, is alpha. The clip with half-transparent alpha must not
        // come out fully opaque, and the others must.
        Assert.Equal(opaque, sink.Frames.All(f => f.Where((_, b) => b % 4 == 3).All(a => a == 255)));
    }

    [FfmpegFact]
    public void Play_without_prepare_prepares_first_and_draws_into_the_target()
    {
        var player = MakePlayer(_fixture.ClipPath);
        player.TargetTexture = new RenderTexture(108, 192, 0) { Name = "target" };
        var backend = new NullRenderBackend(320, 240);
        RenderPipeline.Backend = backend;
        try
        {
            player.Play();
            StepUntil(() => _events.Contains("started:True"));
            Assert.Equal(["prepared", "started:True"], _events);
            // Looks for a pass into the target whose one draw samples the player's texture; Single
            // throws if such a pass holds more or fewer draws.
            Assert.Contains(backend.Passes, p => ReferenceEquals(p.Pass.Target, player.TargetTexture)
                && p.Draws.Single().Texture == player.Texture);
        }
        finally
        {
            // The backend is static, so it is replaced even when an assertion fails.
            RenderPipeline.Backend = new NullRenderBackend();
        }
    }

    [FfmpegFact]
    public void Sound_goes_to_the_mixer_while_playing()
    {
        var player = MakePlayer(_fixture.ClipPath);
        player.Play();
        // A step of 0 lets preparation finish without moving engine time on, so the short clip is
        // not used up while waiting.
        StepUntil(() => player.IsPlaying, dt: 0f);
        var block = new float[2048];
        var watch = Stopwatch.StartNew();
        bool heard = false;
        while (!heard && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
            // Pulls blocks from the mixer by hand. Early ones may be silent while sound is still
            // being decoded, so the loop goes on until a sample of the 440 Hz tone passes 0.05.
            AudioSystem.Mixer.Mix(block);
            heard = block.Any(x => Math.Abs(x) > 0.05f);
        }
        Assert.True(heard);
    }

    [FfmpegFact]
    public void Looping_video_reports_each_end_and_keeps_playing()
    {
        var player = MakePlayer(_fixture.ClipPath);
        player.IsLooping = true;
        player.Play();
        // Steps of 0.1 s cross the 0.5 s clip in about five, and a second "end" proves that it
        // started over after the first.
        StepUntil(() => _events.Count(e => e == "end") >= 2, dt: 0.1f);
        Assert.True(player.IsPlaying);
        Assert.DoesNotContain(_events, e => e.StartsWith("error"));
    }

    [FfmpegFact]
    public void Stop_while_preparing_raises_nothing()
    {
        var player = MakePlayer(_fixture.ClipPath);
        player.Prepare();
        player.Stop();
        // One second of engine time in 20 steps gives a late result of the cancelled preparation
        // the chance to show up as an event.
        for (int i = 0; i < 20; i++) { _rt.Step(0.05f); Thread.Sleep(5); }
        Assert.Empty(_events);
        Assert.False(player.IsPrepared);
    }

    [FfmpegFact]
    public void Bad_file_raises_the_error_event()
    {
        string path = Path.Combine(_fixture.Folder, "not a video.mp4");
        // The file exists but holds no video, so the error comes from ffprobe, and its name opens
        // the message.
        File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        var player = MakePlayer(path);
        player.Play();
        StepUntil(() => _events.Count > 0);
        Assert.StartsWith("error:ffprobe", Assert.Single(_events));
        Assert.False(player.IsPrepared);
    }

    /// <summary>
    /// A plain Fact, since no clip is needed: the fixture creates its folder before it checks
    /// whether ffmpeg is available.
    /// </summary>
    [Fact]
    public void Missing_file_raises_the_error_event()
    {
        var player = MakePlayer(Path.Combine(_fixture.Folder, "absent.mp4"));
        player.Prepare();
        StepUntil(() => _events.Count > 0);
        Assert.Contains("does not exist", Assert.Single(_events));
    }

    [Fact]
    public void Missing_ffmpeg_raises_the_error_event()
    {
        string path = Path.Combine(_fixture.Folder, "any.mp4");
        // The file has to exist, or the missing-file error would come instead of the one about the
        // tool.
        File.WriteAllBytes(path, [0]);
        string saved = VideoTools.FfprobePath;
        VideoTools.FfprobePath = Path.Combine(_fixture.Folder, "no-such-ffprobe");
        try
        {
            var player = MakePlayer(path);
            player.Play();
            StepUntil(() => _events.Count > 0);
            Assert.Contains("install the ffmpeg package", Assert.Single(_events));
        }
        finally
        {
            // The path is static, so it is restored even on failure; other tests would otherwise
            // look for the absent tool.
            VideoTools.FfprobePath = saved;
        }
    }

    [Fact]
    public void Clip_from_bytes_keeps_a_file_until_destroyed()
    {
        var clip = VideoClip.FromBytes("prologue", [1, 2, 3]);
        // The bytes are written to a real file, whose path the clip exposes and still returns
        // after it is destroyed.
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(clip.OriginalPath));
        // Destroying the clip deletes its file at once, so the path must not be used after that.
        EngineObject.DestroyImmediate(clip);
        Assert.False(File.Exists(clip.OriginalPath));
    }
}
