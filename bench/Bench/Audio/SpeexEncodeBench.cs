using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Speech;

namespace Bench.Audio;

/// <summary>
/// Encoding 60 s of 8 kHz speech-like audio (a voiced buzz through three moving formants, in syllables) the way
/// the voice recorder does, one 40 ms chunk of two frames a packet, side by side with Debian's speexenc on the
/// same samples at the same settings (narrowband, default quality, two frames a packet). The speexenc time
/// includes starting the process and writing its Ogg file, a few milliseconds of the whole.
/// </summary>
public class SpeexEncodeBench
{
    private const int Rate = 8000;
    private const int Seconds = 60;
    private const int Chunk = 320;

    private short[] _speech = [];
    private readonly byte[] _packet = new byte[1764 * 4];
    private SpeexEncoder? _encoder;
    private string _raw = "";
    private string _spx = "";

    [GlobalSetup]
    public void Setup()
    {
        _speech = Speech(Rate * Seconds);
        _encoder = new SpeexEncoder();
        _raw = Path.Combine(Path.GetTempPath(), "bench-speech-" + Environment.ProcessId + ".raw");
        _spx = Path.ChangeExtension(_raw, ".spx");
        File.WriteAllBytes(_raw, _speech.SelectMany(BitConverter.GetBytes).ToArray());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _encoder?.Dispose();
        File.Delete(_raw);
        File.Delete(_spx);
    }

    [Benchmark(Description = "speexenc, 60 s", Baseline = true)]
    public int Speexenc()
    {
        var info = new ProcessStartInfo("speexenc") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-n", "--rate", "8000", "--le", "--nframes", "2", _raw, _spx }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("speexenc failed; is the Debian package speex installed?");
        return p.ExitCode;
    }

    [Benchmark(Description = "recorder chunks, 60 s")]
    public int Recorder()
    {
        int bytes = 0;
        for (int at = 0; at < _speech.Length; at += Chunk)
            bytes += _encoder!.Encode(_speech.AsSpan(at, Chunk), _packet);
        return bytes;
    }

    // A 120 Hz glottal buzz shaped by three formants that glide between vowels, switched on and off in syllables.
    private static short[] Speech(int count)
    {
        var random = new Random(7);
        var s = new short[count];
        double phase = 0;
        double[] state = new double[6];
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Rate;
            double pitch = 110 + 20 * Math.Sin(2 * Math.PI * 0.7 * t);
            phase += pitch / Rate;
            double buzz = (phase % 1.0) < 0.1 ? 1.0 : 0.0;
            double envelope = Math.Max(0, Math.Sin(2 * Math.PI * 3.5 * t));
            double x = buzz * envelope + 0.02 * (random.NextDouble() - 0.5);
            double y = 0;
            double[] formants = [500 + 300 * Math.Sin(t * 2.1), 1500 + 600 * Math.Sin(t * 1.3), 2500];
            for (int f = 0; f < 3; f++)
            {
                double r = 0.97, w = 2 * Math.PI * formants[f] / Rate;
                double v = x + 2 * r * Math.Cos(w) * state[2 * f] - r * r * state[2 * f + 1];
                state[2 * f + 1] = state[2 * f];
                state[2 * f] = v;
                y += v;
            }
            s[i] = (short)Math.Clamp(y * 900, short.MinValue, short.MaxValue);
        }
        return s;
    }
}
