using System.Diagnostics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Video;
using Packer;

namespace Bench.Video;

/// <summary>
/// Decoding the demo's 1080 x 1920 prologue (made as the packer makes it, from content/prologue) into a render
/// texture of that size with the engine's video player, beside ffmpeg decoding the same file to RGBA into
/// /dev/null. The player runs a headless frame loop whose clock is not the limit (it waits for the decoder, as
/// the prologue's player does), so a run's time is what all of the clip's pictures cost. Goal: the player at
/// half the clip's length or less (2 x headroom over its frame rate).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 6, invocationCount: 1)]
public class PrologueDecodeBench
{
    private string _folder = "";
    private string _clip = "";
    private double _length;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("prologue-bench-").FullName;
        var pack = JsonDocument.Parse(File.ReadAllText(Path.Combine(BenchRepository.Root(), "content", "prologue", "pack.json")));
        var properties = pack.RootElement.GetProperty("assets")[0].GetProperty("properties");
        var settings = GeneratedClip.Read(properties, "prologue") ?? throw new InvalidOperationException("the prologue is not a made clip");
        _clip = Path.Combine(_folder, "prologue.mp4");
        File.WriteAllBytes(_clip, GeneratedClip.Make(settings, _folder, "prologue"));
        _length = settings.Seconds;
        _frames = (int)Math.Round(settings.Seconds * settings.Rate);
        Console.WriteLine($"// prologue: {settings.Width} x {settings.Height}, {_frames} frames, {_length} s");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int FfmpegToDevNull()
    {
        var info = new ProcessStartInfo(VideoTools.FfmpegPath) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-i", _clip, "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "-y", "/dev/null" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? _frames : throw new InvalidOperationException("ffmpeg failed");
    }

    [Benchmark]
    public long PlayerIntoRenderTexture()
    {
        using var runtime = TestRuntime.Start();
        var target = new RenderTexture(1080, 1920, 0, RenderTextureFormat.ARGB32) { Name = "bench" };
        var player = new SceneObject("video").AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.SkipOnDrop = false;
        player.AudioOutputMode = VideoAudioOutputMode.None;
        player.Clip = VideoClip.FromFile(_clip);
        player.TargetTexture = target;
        bool ended = false;
        player.LoopPointReached += _ => ended = true;
        player.ErrorReceived += (_, e) => throw new InvalidOperationException(e);
        player.Play();
        var limit = Stopwatch.StartNew();
        while (!ended && limit.Elapsed < TimeSpan.FromSeconds(60)) runtime.Step(1f / 30f);
        if (!ended) throw new InvalidOperationException("the clip did not end");
        return player.Frame + 1;
    }

}
