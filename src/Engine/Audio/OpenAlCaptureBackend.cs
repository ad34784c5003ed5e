using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Audio;

/// <summary>
/// Microphones through OpenAL Soft. A missing library or sound card gives no devices and no opened
/// device, never an error. OpenAL Soft resamples to any rate, so the caps read (0, 0).
/// </summary>
public sealed unsafe class OpenAlCaptureBackend : ICaptureBackend
{
    // Names this backend has open; they are listed without a trial open.
    private readonly HashSet<string> _open = [];

    public IReadOnlyList<string> ListDevices()
    {
        QuietLibraries();
        try
        {
            var names = ReadList(OpenAlNative.GetString(0, OpenAlNative.CaptureDeviceSpecifier));
            string? fallback = ReadOne(OpenAlNative.GetString(0, OpenAlNative.CaptureDefaultDeviceSpecifier));
            // The default device goes first, so index 0 is what "the default microphone" opens.
            if (fallback is not null && names.Remove(fallback)) names.Insert(0, fallback);
            // Without a sound card OpenAL Soft still names "ALSA Default", which then fails to open:
            // only devices that open are listed, so no microphone gives an empty list.
            names.RemoveAll(name => !_open.Contains(name) && !CanOpen(name));
            return names;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return [];
        }
    }

    public (int Min, int Max) GetFrequencyCaps(string device) => (0, 0);

    public ICaptureDevice? Open(string device, int frequency, int bufferSamples)
    {
        QuietLibraries();
        try
        {
            nint handle = OpenAlNative.CaptureOpenDevice(device.Length == 0 ? null : device, (uint)frequency,
                OpenAlNative.FormatMono16, bufferSamples);
            if (handle == 0) return null;
            _open.Add(device);
            return new OpenAlCaptureDevice(handle, () => _open.Remove(device));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // Both libraries print their own errors for a missing sound card; this backend reports the outcome instead.
    private static void QuietLibraries()
    {
        AlsaErrorSilencer.Install();
        OpenAlLogSilencer.Install();
    }

    private static bool CanOpen(string name)
    {
        nint handle = OpenAlNative.CaptureOpenDevice(name, 8000, OpenAlNative.FormatMono16, 1024);
        if (handle == 0) return false;
        OpenAlNative.CaptureCloseDevice(handle);
        return true;
    }

    // The device list is a run of NUL-terminated strings ended by an empty one.
    private static List<string> ReadList(byte* p)
    {
        var names = new List<string>();
        if (p == null) return names;
        while (*p != 0)
        {
            var name = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(p);
            names.Add(Encoding.UTF8.GetString(name));
            p += name.Length + 1;
        }
        return names;
    }

    private static string? ReadOne(byte* p) =>
        p == null || *p == 0 ? null : Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(p));

    private sealed class OpenAlCaptureDevice(nint handle, Action closed) : ICaptureDevice
    {
        private nint _handle = handle;

        public void Start() { if (_handle != 0) OpenAlNative.CaptureStart(_handle); }

        public void Stop() { if (_handle != 0) OpenAlNative.CaptureStop(_handle); }

        public int AvailableSamples
        {
            get
            {
                if (_handle == 0) return 0;
                int count = 0;
                OpenAlNative.GetIntegerv(_handle, OpenAlNative.CaptureSamples, 1, &count);
                return Math.Max(0, count);
            }
        }

        public int Read(Span<short> destination)
        {
            int count = Math.Min(destination.Length, AvailableSamples);
            if (count == 0) return 0;
            fixed (short* p = destination) OpenAlNative.CaptureSamplesRead(_handle, p, count);
            return count;
        }

        public void Dispose()
        {
            if (_handle == 0) return;
            OpenAlNative.CaptureCloseDevice(_handle);
            _handle = 0;
            closed();
        }
    }
}
