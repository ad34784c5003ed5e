namespace Engine.Audio;

/// <summary>
/// Microphone capture into a clip of n seconds that loops (or ends when full). Samples move from the device
/// into the clip once a frame and whenever the position is asked for. Devices come from
/// <see cref="Backend"/>: OpenAL Soft by default, a scripted one in tests. A null or empty device name means
/// the default device. Main thread only.
/// </summary>
public static class Microphone
{
    /// <summary>Longest capture clip in seconds.</summary>
    public const int MaxLengthSeconds = 3600;

    private static readonly Dictionary<string, MicrophoneRecording> s_recordings = new();
    private static ICaptureBackend s_backend = new OpenAlCaptureBackend();

    static Microphone()
    {
        Runtime.AddPhaseHook(FramePhase.EarlyUpdate, PollAll);
        Runtime.Stopped += EndAll;
    }

    /// <summary>Where devices come from; replacing it ends every recording.</summary>
    public static ICaptureBackend Backend
    {
        get => s_backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EndAll();
            s_backend = value;
        }
    }

    // ---- Devices --------------------------------------------------------------------------------

    /// <summary>Names of the microphones, default first; empty when there are none.</summary>
    public static string[] Devices => s_backend.ListDevices().ToArray();

    /// <summary>The rate range of a device; both 0 means any rate.</summary>
    public static void GetDeviceCaps(string? deviceName, out int minFreq, out int maxFreq)
    {
        string? device = Resolve(deviceName);
        (minFreq, maxFreq) = device is null ? (0, 0) : s_backend.GetFrequencyCaps(device);
    }

    // ---- Recording ------------------------------------------------------------------------------

    /// <summary>
    /// Starts capturing into a new mono clip of <paramref name="lengthSec"/> seconds at <paramref name="frequency"/>;
    /// a capture already running on the device ends first. Null (with a logged warning) when there is no such
    /// device or it cannot be opened.
    /// </summary>
    public static AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency)
    {
        if (lengthSec < 1 || lengthSec > MaxLengthSeconds)
            throw new ArgumentOutOfRangeException(nameof(lengthSec), $"Length must be 1 to {MaxLengthSeconds} seconds.");
        if (frequency < 1 || frequency > AudioDecoder.MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), $"Frequency must be 1 to {AudioDecoder.MaxFrequency}.");

        string? device = Resolve(deviceName);
        if (device is null)
        {
            Log.Warning("Microphone: no capture device is available.");
            return null;
        }
        End(device);
        // Room for two seconds, so a slow frame loses nothing.
        var opened = s_backend.Open(device, frequency, frequency * 2);
        if (opened is null)
        {
            Log.Warning($"Microphone: the capture device '{device}' could not be opened.");
            return null;
        }
        var clip = AudioClip.Create("Microphone", lengthSec * frequency, 1, frequency, false);
        var recording = new MicrophoneRecording(opened, clip, loop);
        s_recordings[device] = recording;
        opened.Start();
        return clip;
    }

    /// <summary>The sample of the clip the capture writes next; 0 when the device is not recording.</summary>
    public static int GetPosition(string? deviceName)
    {
        var r = Find(deviceName);
        if (r is null) return 0;
        r.Poll();
        return r.Position;
    }

    /// <summary>True while the device captures.</summary>
    public static bool IsRecording(string? deviceName)
    {
        var r = Find(deviceName);
        r?.Poll();
        return r is { IsRecording: true };
    }

    /// <summary>Ends the capture on the device; its clip keeps what was captured.</summary>
    public static void End(string? deviceName)
    {
        string? device = Resolve(deviceName);
        if (device is null || !s_recordings.Remove(device, out var r)) return;
        r.Poll();
        r.Dispose();
    }

    private static MicrophoneRecording? Find(string? deviceName)
    {
        string? device = Resolve(deviceName);
        return device is not null && s_recordings.TryGetValue(device, out var r) ? r : null;
    }

    private static string? Resolve(string? deviceName)
    {
        if (!string.IsNullOrEmpty(deviceName)) return deviceName;
        // Recordings keep their device, so the default stays resolvable without asking the backend again.
        foreach (var name in s_recordings.Keys) return name;
        var devices = s_backend.ListDevices();
        return devices.Count > 0 ? devices[0] : null;
    }

    private static void PollAll()
    {
        foreach (var r in s_recordings.Values) r.Poll();
    }

    private static void EndAll()
    {
        foreach (var r in s_recordings.Values) r.Dispose();
        s_recordings.Clear();
    }
}
