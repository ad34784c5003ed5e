namespace Engine.Audio;

/// <summary>One opened microphone delivering mono 16-bit samples. Called on the main thread only.</summary>
public interface ICaptureDevice : IDisposable
{
    /// <summary>Starts delivering samples.</summary>
    void Start();

    /// <summary>Stops delivering; samples already captured stay readable.</summary>
    void Stop();

    /// <summary>Samples captured and not read yet.</summary>
    int AvailableSamples { get; }

    /// <summary>Moves up to <c>destination.Length</c> captured samples out; returns how many.</summary>
    int Read(Span<short> destination);
}
