using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using Shell.Presentation.Audio;

namespace Bench.Audio;

/// <summary>
/// One headless frame of 1/60 s with the sound manager and no sound playing, against one with the manager's
/// limit of 17 sounds playing (looping 22,050 Hz clips, so the mixer resamples each to 44,100 Hz): the whole
/// frame, with the manager's update and the mixer pulling the frame's 735 output frames.
/// </summary>
[MemoryDiagnoser]
public class SoundFrameBench
{
    private TestRuntime? _runtime;

    [Params(0, 17)]
    public int Sounds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Start();
        Log.EchoToConsole = false;
        var clip = AudioClip.Create("loop", 22050, 1, 22050, false);
        var data = new float[22050];
        for (int i = 0; i < data.Length; i++) data[i] = 0.2f * MathF.Sin(2 * MathF.PI * 440 * i / 22050);
        clip.SetData(data, 0);
        SoundManager.Instance!.GetSettings();
        for (int i = 0; i < Sounds; i++) SoundManager.PlaySoundUI(clip)!.SetLooped(true);
        _runtime.Steps(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime?.Dispose();

    [Benchmark]
    public int Frame()
    {
        _runtime!.Step(1f / 60f);
        return AudioSystem.Mixer.VoiceCount;
    }
}
