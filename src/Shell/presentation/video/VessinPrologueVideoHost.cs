/*
 * Plays one clip from an asset archive on the surface that the bridge built, then takes itself
 * down. Begin loads the clip, connects player, texture and fitter, and starts the watch task; from
 * there the player's events and the watch's deadlines compete to end the playback. Whichever comes
 * first calls Finish, which cleans up, lets the bridge forget this host, destroys the object and
 * only then calls the script. CancelPlayback and OnDestroy take the same clean-up without the
 * call. The shared finished flag makes whatever arrives later return at once.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Engine.Video;
using LuaBinding;
using Shell.Core.Assets;

namespace Shell.Presentation.Video;

/// <summary>
/// One playback of the prologue: loads the clip, renders it into its own texture, watches the player with real-time
/// deadlines and ends with exactly one report (none when cancelled or destroyed). Clean-up runs once on every exit.
/// </summary>
public sealed class VessinPrologueVideoHost : ScriptBehaviour
{
    /// <summary>
    /// The phase deadlines follow one another, each counted from the end of the phase before: a
    /// player that is ready after 29 s still gets its full 8 s to start.
    /// </summary>
    public const float PrepareTimeoutSeconds = 30f;
    public const float StartTimeoutSeconds = 8f;
    public const float MinimumCompletionTimeoutSeconds = 15f;
    public const float CompletionGraceSeconds = 10f;
    internal const int TextureWidth = 1080, TextureHeight = 1920;
    internal const string TextureName = "vessin_prologue_video_rt";

    internal VideoPlayer? player;
    internal VideoClip? clip;
    internal RenderTexture? texture;
    internal RawImage? image;
    internal LuaFunction? callback;
    internal string? assetBundleName;
    /// <summary>
    /// True while this host owes the archive one unload; Cleanup pays it and resets the flag.
    /// </summary>
    internal bool bundleReferenced;
    /// <summary>
    /// Set before any clean-up starts, by Finish, CancelPlayback or OnDestroy, and never reset, so
    /// a host serves one playback only.
    /// </summary>
    internal bool finished;
    internal bool started;
    /// <summary>
    /// Set by OnStarted or by the watch's polling, as the player may not yet say it is playing when
    /// its start event arrives. A completion counts as success only with this set.
    /// </summary>
    internal bool observedPlaying;
    private FrameTask? _watch;
    private VideoSurfaceFitter? _fit;

    public int Serial { get; private set; }

    internal void Begin(string bundleName, string assetName, int serial, LuaFunction? onEnd, RawImage surface)
    {
        assetBundleName = bundleName;
        Serial = serial;
        callback = onEnd;
        image = surface;
        // The cast gives null for an asset of another type too, so that case ends as a missing
        // asset.
        clip = AssetBundleManager.LoadAsset(bundleName, assetName, typeof(VideoClip)) as VideoClip;
        // A reference exists only when the archive loaded; a failed load took none to give back.
        bundleReferenced = AssetBundleManager.GetLoadedAssetBundle(bundleName) is not null;
        if (clip is null)
        {
            // The report goes out before Begin returns, so the bridge's Play still answers true
            // here.
            Finish(false, "video_asset_missing");
            return;
        }
        texture = new RenderTexture(TextureWidth, TextureHeight, 0, RenderTextureFormat.ARGB32) { Name = TextureName };
        surface.Texture = texture;
        // The picture keeps its shape on any window, with bars where it does not fill; the clip's own shape once known.
        _fit = surface.SceneObject.GetOrAddComponent<VideoSurfaceFitter>();
        // The cast comes before the division: 1080 / 1920 gives 0.5625, where integer division
        // would give 0, which the fitter takes as "fill the parent".
        _fit.Aspect = (float)TextureWidth / TextureHeight;
        var p = SceneObject.AddComponent<VideoPlayer>();
        p.PlayOnAwake = false;
        p.IsLooping = false;
        p.WaitForFirstFrame = true;
        p.SkipOnDrop = false;
        p.Clip = clip;
        p.TargetTexture = texture;
        p.AudioOutputMode = VideoAudioOutputMode.Direct;
        p.PrepareCompleted += OnPrepared;
        p.Started += OnStarted;
        p.LoopPointReached += OnCompleted;
        p.ErrorReceived += OnError;
        // Set before Prepare, because the handlers ignore events from any player other than this
        // one.
        player = p;
        p.Prepare();
        _watch = StartTask(WatchPlayback());
    }

    // ---- Player events --------------------------------------------------------------------------

    internal void OnPrepared(VideoPlayer source)
    {
        if (finished || !ReferenceEquals(source, player)) return;
        // The clip is drawn stretched over the texture: shown at the clip's aspect, it has its own shape again.
        if (_fit is not null && _fit && clip is not null && clip && clip.Width > 0 && clip.Height > 0)
            _fit.Aspect = (float)clip.Width / clip.Height;
        source.Play();
    }

    internal void OnStarted(VideoPlayer source)
    {
        if (finished || !ReferenceEquals(source, player)) return;
        started = true;
        observedPlaying = source.IsPlaying;
    }

    internal void OnCompleted(VideoPlayer source)
    {
        if (finished || !ReferenceEquals(source, player)) return;
        if (started && observedPlaying) Finish(true, "ok");
        else Finish(false, "video_completed_without_playing");
    }

    internal void OnError(VideoPlayer source, string message)
    {
        if (finished || !ReferenceEquals(source, player)) return;
        Finish(false, "video_error:" + (string.IsNullOrEmpty(message) ? "unknown" : message));
    }

    // ---- Deadlines ------------------------------------------------------------------------------

    private IEnumerator WatchPlayback()
    {
        // Real time keeps the deadlines running whatever the game's time scale is.
        double deadline = Now + PrepareTimeoutSeconds;
        while (!finished && player is { IsPrepared: false } && Now < deadline) yield return null;
        if (finished) yield break;
        if (player is not { IsPrepared: true })
        {
            Finish(false, "video_prepare_timeout");
            yield break;
        }

        deadline = Now + StartTimeoutSeconds;
        while (!finished && !started && Now < deadline) yield return null;
        if (finished) yield break;
        if (!started)
        {
            Finish(false, "video_start_timeout");
            yield break;
        }

        double length = clip is not null && clip ? clip.Length : 0;
        // A 60 s clip gets 70 s; a 3 s clip gets the minimum of 15 s, since 3 + 10 is less. A
        // length of 0 also gets 15 s.
        deadline = Now + Math.Max(MinimumCompletionTimeoutSeconds, clip is null ? 0 : length + CompletionGraceSeconds);
        while (!finished && Now < deadline)
        {
            if (player is { IsPlaying: true }) observedPlaying = true;
            yield return null;
        }
        if (finished) yield break;
        Finish(false, observedPlaying ? "video_completion_timeout" : "video_never_reported_playing");
    }

    private static double Now => Time.RealtimeSinceStartup;

    // ---- Ending ---------------------------------------------------------------------------------

    internal void Finish(bool success, string reason)
    {
        if (finished) return;
        // Taken before Cleanup, which clears the callback field.
        var report = callback;
        int serial = Serial;
        finished = true;
        Cleanup();
        VessinPrologueVideoBridge.Clear(this);
        Destroy(SceneObject);
        if (report is null) return;
        try
        {
            // Called last, when the bridge no longer holds this host, so a script may start the
            // next video from inside its callback.
            report.Call(serial, success, reason);
        }
        catch (Exception e)
        {
            Log.Error(VessinPrologueVideoBridge.LogPrefix + "callback failed: " + e.Message);
        }
    }

    internal void CancelPlayback()
    {
        if (finished) return;
        finished = true;
        Cleanup();
        VessinPrologueVideoBridge.Clear(this);
        Destroy(SceneObject);
    }

    internal void Cleanup()
    {
        StopAllTasks();
        _watch = null;
        if (player is { } p)
        {
            // Unsubscribed before Stop, so that stopping the player cannot reach the handlers.
            p.PrepareCompleted -= OnPrepared;
            p.Started -= OnStarted;
            p.LoopPointReached -= OnCompleted;
            p.ErrorReceived -= OnError;
            if (p)
            {
                p.Stop();
                // The player and the image let go of the texture before it is released and
                // destroyed.
                p.TargetTexture = null;
                p.Clip = null;
            }
        }
        if (image is not null && image) image.Texture = null;
        if (texture is not null)
        {
            texture.Release();
            Destroy(texture);
            texture = null;
        }
        var played = clip;
        clip = null;
        callback = null;
        if (bundleReferenced && !string.IsNullOrEmpty(assetBundleName))
        {
            // Passing false keeps objects already loaded from the archive alive, so the clip needs
            // its own check below.
            AssetBundleManager.UnloadAssetBundle(assetBundleName, false, "VessinPrologueVideoBridge");
            // Unloaded without its objects, the archive no longer knows the clip: nothing can reach it again, so
            // it goes now, and its temporary file with it.
            if (played is not null && played && AssetBundleManager.GetLoadedAssetBundle(assetBundleName) is null)
                Destroy(played);
        }
        assetBundleName = null;
        bundleReferenced = false;
    }

    protected override void OnDestroy()
    {
        // Finish and CancelPlayback destroy the object themselves and stop here; the rest serves
        // an object destroyed from elsewhere, which ends without a report.
        if (finished) return;
        finished = true;
        Cleanup();
        VessinPrologueVideoBridge.Clear(this);
    }
}
