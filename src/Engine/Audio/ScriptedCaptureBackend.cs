namespace Engine.Audio;

/// <summary>
/// A microphone stand-in for tests and machines without one: named devices with set caps whose samples
/// the test feeds by hand (<see cref="Feed"/>). An opened device only takes fed samples while started.
/// </summary>
public sealed class ScriptedCaptureBackend : ICaptureBackend
{
    private readonly List<(string Name, int Min, int Max)> _devices = [];
    private readonly List<Device> _open = [];

    /// <summary>Adds a device with its rate caps ((0, 0) means any rate).</summary>
    public ScriptedCaptureBackend AddDevice(string name, int minFrequency = 0, int maxFrequency = 0)
    {
        _devices.Add((name, minFrequency, maxFrequency));
        return this;
    }

    /// <summary>The rate asked for when the device was last opened; 0 before.</summary>
    public int LastOpenedFrequency { get; private set; }

    /// <summary>Hands samples to every started device.</summary>
    public void Feed(ReadOnlySpan<short> samples)
    {
        foreach (var d in _open)
            if (d.Started) d.Queue.AddRange(samples);
    }

    public IReadOnlyList<string> ListDevices() => _devices.Select(d => d.Name).ToArray();

    public (int Min, int Max) GetFrequencyCaps(string device)
    {
        foreach (var d in _devices)
            if (d.Name == device) return (d.Min, d.Max);
        return (0, 0);
    }

    public ICaptureDevice? Open(string device, int frequency, int bufferSamples)
    {
        if (!_devices.Any(d => d.Name == device)) return null;
        LastOpenedFrequency = frequency;
        var opened = new Device(this, bufferSamples);
        _open.Add(opened);
        return opened;
    }

    private sealed class Device(ScriptedCaptureBackend owner, int capacity) : ICaptureDevice
    {
        public readonly List<short> Queue = [];
        public bool Started;

        public void Start() => Started = true;

        public void Stop() => Started = false;

        public int AvailableSamples
        {
            get
            {
                // Like a real device, a full buffer drops the oldest samples.
                if (Queue.Count > capacity) Queue.RemoveRange(0, Queue.Count - capacity);
                return Queue.Count;
            }
        }

        public int Read(Span<short> destination)
        {
            int count = Math.Min(destination.Length, AvailableSamples);
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Queue)[..count].CopyTo(destination);
            Queue.RemoveRange(0, count);
            return count;
        }

        public void Dispose()
        {
            Started = false;
            owner._open.Remove(this);
        }
    }
}
