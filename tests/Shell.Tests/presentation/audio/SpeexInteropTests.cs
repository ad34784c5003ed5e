/*
 * Checks the voice format against the speexenc and speexdec command-line tools, once in each
 * direction. Recorder output is cut into packets and wrapped in Ogg for speexdec, while speexenc
 * output is stripped of its Ogg pages and joined for DecodeRecord. Speex is lossy, so the tests
 * look for the tone's frequency instead of comparing samples.
 */
using Engine;
using Engine.Audio;
using Shell.Core;
using Shell.Presentation.Audio;

namespace Shell.Tests.Presentation.Audio;

/// <summary>The recorder's bytes are real Speex: Debian's tools read them, and we read theirs.</summary>
public sealed class SpeexInteropTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly ICaptureBackend _previousBackend = Microphone.Backend;
    private readonly string _work = Directory.CreateTempSubdirectory("speex-interop-").FullName;

    public SpeexInteropTests() => BuiltInAssetLoader.Source = static (_, _) => null;

    /// <summary>
    /// The capture backend and the asset source are static, so they must be put back or later tests
    /// would inherit them.
    /// </summary>
    public void Dispose()
    {
        Microphone.Backend = _previousBackend;
        BuiltInAssetLoader.Source = BuiltInAssetLoader.EngineResources;
        Directory.Delete(_work, recursive: true);
        _rt.Dispose();
    }

    [SpeexToolsFact]
    public void Speexdec_decodes_what_the_recorder_writes()
    {
        var mic = new ScriptedCaptureBackend().AddDevice("mic");
        Microphone.Backend = mic;
        var recorder = MicrophoneManager.Instance!;
        recorder.RecordStart();
        var tone = Tones.Sine(440, 44100 / 2, 44100);
        // Half a second of tone goes in as five blocks of 4410 samples, each matched by a 0.1 s
        // frame so that capture and game time advance together.
        for (int at = 0; at < tone.Length; at += 4410)
        {
            mic.Feed(tone.AsSpan(at, Math.Min(4410, tone.Length - at)));
            _rt.Step(0.1f);
        }
        recorder.RecordEnd();

        // Each 40 ms chunk is one packet of two frames: 75 bytes at the default quality.
        byte[] written = File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, "iat.mp3"));
        Assert.Equal(0, written.Length % 75);
        var packets = written.Chunk(75).ToList();
        string spx = Path.Combine(_work, "ours.spx"), raw = Path.Combine(_work, "ours.raw");
        File.WriteAllBytes(spx, OggSpeex.Wrap(packets, framesPerPacket: 2));

        SpeexToolsFactAttribute.Run("speexdec", spx, raw);

        var pcm = ReadPcm(raw);
        // A packet is two 20 ms frames of 160 samples at 8000 Hz, so 320 in all. The decoder may
        // return up to one packet less than was written.
        Assert.InRange(pcm.Length, packets.Count * 320 - 320, packets.Count * 320);
        Assert.True(Tones.Dominates(ToFloats(pcm).AsSpan(800, 2400), 440, 8000), "speexdec hears the 440 Hz tone");
    }

    [SpeexToolsFact]
    public void The_voice_decoder_reads_what_speexenc_writes()
    {
        string raw = Path.Combine(_work, "tone.raw"), spx = Path.Combine(_work, "theirs.spx");
        // BitConverter uses the machine's byte order, which has to be little-endian to match the
        // --le switch below.
        File.WriteAllBytes(raw, Tones.Sine(700, 8000, 8000).SelectMany(BitConverter.GetBytes).ToArray());

        // Two frames a packet, as the recorder writes its 40 ms chunks: 600 bits fill 75 bytes exactly, so the
        // packets join into the voice file form with nothing between them.
        SpeexToolsFactAttribute.Run("speexenc", "-n", "--rate", "8000", "--le", "--nframes", "2", raw, spx);

        var packets = OggSpeex.AudioPackets(File.ReadAllBytes(spx));
        Assert.All(packets.SkipLast(1), p => Assert.Equal(75, p.Length)); // the last may be cut short
        byte[] speex = packets.SelectMany(p => p).ToArray();
        var clip = MicrophoneManager.Instance!.DecodeRecord(speex, 8000, 1)!;
        var data = new float[8000];
        clip.GetData(data, 0);
        Assert.True(Tones.Dominates(data.AsSpan(800, 6400), 700, 8000), "the 700 Hz tone comes through");
    }

    /// <summary>
    /// A trailing odd byte is dropped: five bytes give two samples.
    /// </summary>
    private static short[] ReadPcm(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        var pcm = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, pcm, 0, pcm.Length * 2);
        return pcm;
    }

    private static float[] ToFloats(short[] pcm) => pcm.Select(s => s / 32768f).ToArray();
}
