using System.Runtime.InteropServices;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>
/// Real capture through OpenAL Soft with no hardware: an ALSA "file" device whose input is a raw tone we
/// write, chosen for OpenAL by its configuration. Both libraries read their settings when first used, so
/// this is the only test that touches OpenAL.
/// </summary>
public partial class OpenAlCaptureTests
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [Fact]
    public void Alsa_file_device_delivers_its_samples()
    {
        if (!File.Exists("/usr/share/alsa/alsa.conf") || !NativeLibrary.TryLoad("libopenal.so.1", out _))
            return; // no ALSA or OpenAL on this machine: nothing to exercise

        string dir = Directory.CreateTempSubdirectory("mic-").FullName;
        var tone = Enumerable.Range(0, 16000).Select(i => (short)(10000 * Math.Sin(2 * Math.PI * 500 * i / 16000))).ToArray();
        File.WriteAllBytes(Path.Combine(dir, "in.raw"), MemoryMarshal.AsBytes(tone.AsSpan()).ToArray());
        File.WriteAllText(Path.Combine(dir, "asound.conf"),
            $"pcm.testmic {{\n type file\n slave.pcm \"null\"\n file \"/dev/null\"\n infile \"{dir}/in.raw\"\n format \"raw\"\n}}\n");
        File.WriteAllText(Path.Combine(dir, "alsoft.conf"), "[general]\ndrivers = alsa\n[alsa]\ncapture = testmic\n");
        SetEnv("ALSA_CONFIG_PATH", "/usr/share/alsa/alsa.conf:" + Path.Combine(dir, "asound.conf"), 1);
        SetEnv("ALSOFT_CONF", Path.Combine(dir, "alsoft.conf"), 1);

        var backend = new OpenAlCaptureBackend();
        var devices = backend.ListDevices();
        Assert.NotEmpty(devices);
        using var device = backend.Open(devices[0], 16000, 32000);
        Assert.NotNull(device);
        device.Start();
        var got = new List<short>();
        var buffer = new short[4000];
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (got.Count < 8000 && DateTime.UtcNow < deadline)
        {
            int n = device.Read(buffer);
            got.AddRange(buffer.AsSpan(0, n));
            if (n == 0) Thread.Sleep(10);
        }
        device.Stop();
        Assert.True(got.Count >= 8000, $"captured {got.Count} samples");
        Assert.InRange(got.Max(), 9000, 10001);
        Directory.Delete(dir, true);
    }
}
