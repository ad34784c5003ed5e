/*
 * Tests Microphone against a scripted backend, so capture needs no hardware: Feed supplies
 * samples, and the tests read the position and clip that result. The backend is static, so the
 * constructor installs the fake and Dispose puts an OpenAL backend back before ending the runtime.
 * Samples are numbered ramps, which lets a clip value reveal which captured sample landed at an
 * index.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class MicrophoneTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly ScriptedCaptureBackend _mic = new ScriptedCaptureBackend().AddDevice("Built-in", 16000, 48000).AddDevice("USB");

    public MicrophoneTests() => Microphone.Backend = _mic;

    public void Dispose()
    {
        Microphone.Backend = new OpenAlCaptureBackend();
        _rt.Dispose();
    }

    /// <summary>
    /// Values count up from the given start, and the clip holds them divided by 32768, so 101 /
    /// 32768 identifies sample 101.
    /// </summary>
    private static short[] Ramp(int from, int count) => Enumerable.Range(from, count).Select(i => (short)i).ToArray();

    [Fact]
    public void Devices_and_caps_come_from_the_backend()
    {
        Assert.Equal(new[] { "Built-in", "USB" }, Microphone.Devices);
        // A null name selects the first listed device, here the one with a 16000 to 48000 range.
        Microphone.GetDeviceCaps(null, out int min, out int max);
        Assert.Equal((16000, 48000), (min, max));
        Microphone.GetDeviceCaps("USB", out min, out max);
        // USB was added without a frequency range, which is reported as zeros.
        Assert.Equal((0, 0), (min, max));
    }

    [Fact]
    public void Looping_capture_fills_the_clip_and_wraps()
    {
        // One second at 100 Hz gives a clip of 100 samples.
        var clip = Microphone.Start(null, true, 1, 100)!;
        Assert.Equal((100, 1, 100), (clip.Samples, clip.Channels, clip.Frequency));
        Assert.Equal(100, _mic.LastOpenedFrequency);
        Assert.True(Microphone.IsRecording(null));

        _mic.Feed(Ramp(1, 60));
        // No step has run yet, so the position is current without waiting for a frame.
        Assert.Equal(60, Microphone.GetPosition(null));
        _mic.Feed(Ramp(61, 60));
        _rt.Step(); // the frame moves samples too
        // 120 samples went into a 100-sample clip, leaving the write position at 20. An empty name
        // means the default device, as null does.
        Assert.Equal(20, Microphone.GetPosition(""));

        var data = new float[100];
        clip.GetData(data, 0);
        Assert.Equal(101 / 32768f, data[0]);   // wrapped: sample 101 overwrote the first
        Assert.Equal(21 / 32768f, data[20]);   // not yet reached again
        Assert.Equal(100 / 32768f, data[99]);
    }

    [Fact]
    public void Capture_without_loop_stops_when_the_clip_is_full()
    {
        var clip = Microphone.Start("USB", false, 1, 50)!;
        // 80 samples are offered to a 50-sample clip; capture ends at sample 50 and the rest must
        // not wrap over the start.
        _mic.Feed(Ramp(1, 80));
        Assert.False(Microphone.IsRecording("USB"));
        var data = new float[50];
        clip.GetData(data, 0);
        Assert.Equal(50 / 32768f, data[49]);
    }

    [Fact]
    public void End_stops_and_keeps_the_clip()
    {
        var clip = Microphone.Start(null, true, 1, 100)!;
        _mic.Feed(Ramp(5, 10));
        Microphone.End(null);
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(0, Microphone.GetPosition(null));
        // Fed after the end, so these must not replace the 5 at the start of the clip.
        _mic.Feed(Ramp(100, 10));
        var data = new float[1];
        clip.GetData(data, 0);
        Assert.Equal(5 / 32768f, data[0]);
    }

    [Fact]
    public void Without_devices_the_list_is_empty_and_start_gives_null()
    {
        var lines = new List<string>();
        Action<LogEntry> record = e => lines.Add(e.Message);
        Log.MessageLogged += record;
        try
        {
            Microphone.Backend = new ScriptedCaptureBackend();
            Assert.Empty(Microphone.Devices);
            Assert.Null(Microphone.Start(null, true, 1, 44100));
            Assert.False(Microphone.IsRecording(null));
        }
        finally
        {
            Log.MessageLogged -= record;
        }
        Assert.Contains(lines, l => l.Contains("no capture device"));
    }

    [Fact]
    public void Unknown_device_cannot_be_opened()
    {
        // An unknown name gives null instead of falling back to the default device.
        Assert.Null(Microphone.Start("nothing", true, 1, 8000));
    }
}
