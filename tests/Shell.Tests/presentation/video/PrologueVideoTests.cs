/*
 * Plays small packed clips through the Lua bridge and checks what the Lua callback is told and
 * what is released afterwards. The constructor binds a Lua server and defines onEnd, which appends
 * each report to the Lua table ends as "serial:success:reason"; tests start a clip with Play, step
 * the runtime and read Ends. Decoding runs in real time while deadlines follow the stepped clock,
 * so StepUntil waits for player events and StepFor moves past deadlines. To force a timeout, a
 * test detaches one of the host's handlers from the player. The active host is static, so Dispose
 * cancels it before the next test.
 */
using Engine;
using Engine.UI;
using LuaBinding;
using Shell.Core.Assets;
using Shell.Presentation.UI;
using Shell.Tests.Presentation.UI;
using Shell.Presentation.Video;
using Shell.Tests.Net;

namespace Shell.Tests.Presentation.Video;

/// <summary>
/// The prologue video from Lua with a tiny clip (48 x 32, 10 frames a second, 1 s) packed by the packer's ffmpeg
/// step, and a clip of damaged bytes. Player events come from real decoding; deadlines run on the fake clock.
/// </summary>
public sealed class PrologueVideoTests : ScreenTestBed
{
    /// <summary>
    /// Must equal the "archive" value in the pack.json that AddClips writes.
    /// </summary>
    private const string Archive = "clips.zbk";
    private const float Frame = 1f / 30f;
    // Made in the constructor: field initializers run before the base class starts this test's runtime, on whichever
    // thread the last test left as the main one.
    private readonly LuaServer _server;

    /// <summary>
    /// AddClips is static because it is handed to the base constructor, before this instance can be
    /// used.
    /// </summary>
    public PrologueVideoTests() : base(AddClips)
    {
        _server = new LuaServer();
        _server.StartBinding(null, null);
        // A report reads, for example, "7:true:ok". Appending keeps the order of arrival and makes
        // a repeated report visible.
        _server.DoString("""
            ends = {}
            function onEnd(serial, success, reason) ends[#ends + 1] = serial .. ':' .. tostring(success) .. ':' .. reason end
            """);
        // The value is dropped, the read itself is what counts: the video surface is later placed
        // under this manager's ContentRoot.
        _ = Manager;
        Rt.Step();
    }

    private static void AddClips(string content)
    {
        var folder = Path.Combine(content, "clips");
        Directory.CreateDirectory(folder);
        // Zero bytes are enough for packing, and Play accepts the clip; the failure shows up
        // later, in the player.
        File.WriteAllBytes(Path.Combine(folder, "junk.mp4"), new byte[4096]);
        // The two generated lengths reach both sides of the completion deadline, max(15, length +
        // 10): "tiny" with 1 s gets the floor of 15 s, "long" with 20 s gets 30 s.
        File.WriteAllText(Path.Combine(folder, "pack.json"), """
            {
              "archive": "clips.zbk",
              "assets": [
                { "name": "tiny", "type": "video", "properties": { "generate": { "width": 48, "height": 32, "seconds": 1, "rate": 10, "tone": 440 } } },
                { "name": "long", "type": "video", "properties": { "generate": { "width": 16, "height": 16, "seconds": 20, "rate": 2, "tone": 440 } } },
                { "name": "junk", "type": "video", "file": "junk.mp4" }
              ]
            }
            """);
    }

    public override void Dispose()
    {
        // A host left active holds a Lua function, so it is cancelled while the Lua server still
        // exists. The runtime goes last, in the base class.
        VessinPrologueVideoBridge.CancelActiveHost();
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Gives the chunk's first return value, or null if it returns nothing, as a chunk of
    /// definitions does.
    /// </summary>
    private object? Lua(string chunk) => _server.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    /// <summary>
    /// True means the request was accepted, not that the clip exists: a missing clip is also
    /// accepted and then reported through the callback.
    /// </summary>
    private bool Play(string asset, int serial) => (bool)Lua($"return VessinPrologueVideoBridge.Play('{Archive}', '{asset}', {serial}, onEnd)")!;

    private string[] Ends => ((LuaTable)Lua("return ends")!).ToArray().Select(v => (string)v!).ToArray();

    /// <summary>
    /// Null once a playback has ended, so tests that need the host afterwards take it into a local
    /// first.
    /// </summary>
    private static VessinPrologueVideoHost Host => VessinPrologueVideoBridge.activeHost!;

    /// <summary>
    /// An archive that is not loaded counts as 0, the same as one without holders.
    /// </summary>
    private static int References => AssetBundleManager.GetLoadedAssetBundle(Archive)?.m_ReferencedCount ?? 0;

    /// <summary>
    /// Stepping the fake clock does not make the decoder faster, so the number of frames until an
    /// event is not fixed; use this for events and StepFor for deadlines.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what) => Eventually.True(condition, () => Rt.Step(Frame), what);

    /// <summary>
    /// Moves in quarter seconds, which floats hold exactly: 7.5 gives 30 steps. Other lengths round
    /// up to the next quarter.
    /// </summary>
    private void StepFor(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.25f) Rt.Step(0.25f);
    }

    [Fact]
    public void A_clip_plays_to_its_end_once_and_everything_is_released()
    {
        Assert.True((bool)Lua("return VessinPrologueVideoBridge.IsAvailable()")!);
        Assert.True(Play("tiny", 7));
        var host = Host;
        var surface = host.SceneObject;
        Assert.Equal(VessinPrologueVideoBridge.SurfaceName, surface.Name);
        Assert.Same(Manager.ContentRoot, surface.Transform.Parent);
        Assert.Equal(Shell.Core.GameUtil.UILayer, surface.Layer);
        var image = surface.GetComponent<RawImage>()!;
        Assert.True(image.RaycastTarget);
        var texture = (RenderTexture)image.Texture!;
        Assert.Equal((1080, 1920, "vessin_prologue_video_rt"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(1, References);

        StepUntil(() => Ends.Length > 0, "the end report");
        Assert.Equal(["7:true:ok"], Ends);
        Assert.True(host.started && host.observedPlaying);
        Assert.Null(VessinPrologueVideoBridge.activeHost);
        // The report arrives before the objects are gone; a further frame completes their
        // destruction, after which an engine object converts to false.
        Rt.Step();
        Assert.False(surface);
        Assert.False(texture);
        Assert.Equal(0, References);
        // Goes beyond the 15 s completion deadline of this clip, so a timer left running would add
        // a second report.
        StepFor(20);
        Assert.Single(Ends);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_clips_temporary_file_goes_when_the_playback_ends_or_is_cancelled(bool toTheEnd)
    {
        Assert.True(Play("tiny", 3));
        var clip = Host.clip!;
        // The path is read now because the clip object is destroyed by the time the file is
        // checked.
        string file = clip.OriginalPath;
        Assert.True(File.Exists(file));

        if (toTheEnd)
            StepUntil(() => Ends.Length > 0, "the end report");
        else
            VessinPrologueVideoBridge.CancelActiveHost();
        Rt.Step();

        Assert.Equal(0, References);
        Assert.False(clip);
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// Archive, asset, serial and whether a callback is given. Each row breaks one condition: both
    /// names must be non-empty, the serial positive and the callback not nil.
    /// </summary>
    public static TheoryData<string, string, int, bool> Refused => new()
    {
        { "", "tiny", 1, true },
        { Archive, "", 1, true },
        { Archive, "tiny", 0, true },
        { Archive, "tiny", -3, true },
        { Archive, "tiny", 1, false },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_requests_are_refused_and_leave_the_active_video_alone(string archive, string asset, int serial, bool withCallback)
    {
        // A video is started first so that a refusal can be seen to leave it running: same host,
        // not finished.
        Assert.True(Play("tiny", 1));
        var active = Host;
        Assert.False((bool)Lua($"return VessinPrologueVideoBridge.Play('{archive}', '{asset}', {serial}, {(withCallback ? "onEnd" : "nil")})")!);
        Assert.Same(active, VessinPrologueVideoBridge.activeHost);
        Assert.False(active.finished);
    }

    [Fact]
    public void A_missing_clip_is_reported_before_Play_returns_and_its_reference_is_given_back()
    {
        // The chunk appends "returned" after Play, so the order in ends proves that the callback
        // ran inside the call. Play still returns true.
        Assert.True((bool)Lua($"local ok = VessinPrologueVideoBridge.Play('{Archive}', 'nothing', 3, onEnd); ends[#ends + 1] = 'returned'; return ok")!);
        Assert.Equal(["3:false:video_asset_missing", "returned"], Ends);
        Assert.Equal(0, References);
    }

    [Fact]
    public void A_missing_archive_takes_no_reference_so_none_is_given_back()
    {
        // Another holder keeps the archive; a failed load of a different name must not release that holder's reference.
        Assert.NotNull(AssetBundleManager.LoadAsset(Archive, "tiny", typeof(Engine.Video.VideoClip)));
        Assert.True((bool)Lua("return VessinPrologueVideoBridge.Play('none.zbk', 'tiny', 4, onEnd)")!);
        Assert.Equal(["4:false:video_asset_missing"], Ends);
        Assert.Equal(1, References);
    }

    [Fact]
    public void A_second_play_cancels_the_first_without_its_callback_and_cancel_needs_the_serial()
    {
        Assert.True(Play("tiny", 1));
        var first = Host;
        Assert.True(Play("tiny", 2));
        Assert.True(first.finished);
        // Serial 1 belongs to the replaced video, so a late cancel from its owner must not stop
        // the new one.
        Assert.False((bool)Lua("return VessinPrologueVideoBridge.Cancel(1)")!);
        Assert.True((bool)Lua("return VessinPrologueVideoBridge.Cancel(2)")!);
        Assert.Null(VessinPrologueVideoBridge.activeHost);
        // Longer than the deadlines of 8, 15 and 30 s, so neither cancelled playback can still
        // report.
        StepFor(60);
        Assert.Empty(Ends);
        Assert.Equal(0, References);
    }

    [Fact]
    public void A_damaged_clip_reports_the_players_error()
    {
        Assert.True(Play("junk", 5));
        StepUntil(() => Ends.Length > 0, "the error report");
        Assert.StartsWith("5:false:video_error:", Ends[0]);
        // StartsWith would accept an empty message; this asks for some text from the player after
        // the prefix.
        Assert.True(Ends[0].Length > "5:false:video_error:".Length);
    }

    [Fact]
    public void A_player_that_never_prepares_times_out_after_thirty_seconds()
    {
        Assert.True(Play("tiny", 6));
        Rt.Step(29.9f); // the first poll cannot have the first picture yet
        Assert.Empty(Ends);
        // Brings the clock to 30.1 s, just over the limit. Two large steps leave the real decoder
        // hardly any time to prepare the clip.
        Rt.Step(0.2f);
        Assert.Equal(["6:false:video_prepare_timeout"], Ends);
    }

    [Fact]
    public void A_player_that_never_reports_its_start_times_out_after_eight_seconds()
    {
        Assert.True(Play("tiny", 8));
        var host = Host;
        host.player!.Started -= host.OnStarted;
        // Nor its end: the decoder runs in real time, and on a loaded machine the clip ends within the stepped 7.5 s.
        host.player.LoopPointReached -= host.OnCompleted;
        StepUntil(() => host.player.IsPrepared, "preparation");
        // The limit counts from the preparation, not from Play. Stopping at 7.5 s and again at 8.5
        // s brackets the eight seconds.
        StepFor(7.5f);
        Assert.Empty(Ends);
        StepFor(1f);
        Assert.Equal(["8:false:video_start_timeout"], Ends);
    }

    [Fact]
    public void A_clip_whose_end_never_comes_times_out_after_fifteen_seconds_when_seen_playing()
    {
        Assert.True(Play("tiny", 9));
        var host = Host;
        // Detached before the first step, so the clip's real end cannot reach the host and the
        // deadline alone can finish the playback.
        host.player!.LoopPointReached -= host.OnCompleted;
        StepUntil(() => host.started, "the start");
        StepFor(14.5f); // max(15, 1 s + 10)
        Assert.Empty(Ends);
        StepFor(1f);
        Assert.Equal(["9:false:video_completion_timeout"], Ends);
    }

    [Fact]
    public void A_clip_of_twenty_seconds_whose_end_never_comes_times_out_thirty_seconds_after_its_start()
    {
        Assert.True(Play("long", 20));
        var host = Host;
        host.player!.LoopPointReached -= host.OnCompleted;
        StepUntil(() => host.started, "the start");
        StepFor(29.5f); // max(15, 20 s + 10)
        Assert.Empty(Ends);
        // Reaches 30.5 s after the start, half a second over the limit, as 29.5 s was half a
        // second under it.
        StepFor(1f);
        Assert.Equal(["20:false:video_completion_timeout"], Ends);
    }

    [Fact]
    public void A_start_without_playback_ends_as_never_reported_playing()
    {
        Assert.True(Play("tiny", 10));
        var host = Host;
        host.player!.PrepareCompleted -= host.OnPrepared; // prepared but never told to play
        StepUntil(() => host.player.IsPrepared, "preparation");
        // Called by hand, so the host takes the clip as started although the player is not
        // playing. The same 15 s deadline then gives another reason, because observedPlaying is
        // still false.
        host.OnStarted(host.player);
        Assert.False(host.observedPlaying);
        StepFor(16f);
        Assert.Equal(["10:false:video_never_reported_playing"], Ends);
    }

    [Fact]
    public void An_end_before_any_start_is_completed_without_playing()
    {
        Assert.True(Play("tiny", 11));
        // Calls the handler directly with no start before it. No frame runs before the asserts, so
        // both the report and the release of the archive happen within this call.
        Host.OnCompleted(Host.player!);
        Assert.Equal(["11:false:video_completed_without_playing"], Ends);
        Assert.Equal(0, References);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_a_destroyed_surface_reports_nothing()
    {
        // Paired with a missing clip below, so the error is raised while Play is still running.
        // Play must return true all the same and leave no active host.
        Lua("function boom() error('kaboom') end");
        Assert.True((bool)Lua($"return VessinPrologueVideoBridge.Play('{Archive}', 'nothing', 12, boom)")!);
        Assert.Null(VessinPrologueVideoBridge.activeHost);
        Assert.Contains(Logs.Errors, e => e.Contains("kaboom", StringComparison.Ordinal)); // reported by the call, not thrown

        Assert.True(Play("tiny", 13));
        // Destroys the surface from outside the bridge. The host must then give up its place and
        // its archive reference, and the 40 s that follow exceed the deadlines, so no report comes
        // late.
        EngineObject.Destroy(Host.SceneObject);
        Rt.Step();
        Assert.Null(VessinPrologueVideoBridge.activeHost);
        Assert.Equal(0, References);
        StepFor(40);
        Assert.Empty(Ends);
    }
}
