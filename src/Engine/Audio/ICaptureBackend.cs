namespace Engine.Audio;

/// <summary>Where microphones come from: the OpenAL Soft capture devices, or a scripted one in tests.</summary>
public interface ICaptureBackend
{
    /// <summary>Names of the capture devices, default first; empty when there are none.</summary>
    IReadOnlyList<string> ListDevices();

    /// <summary>Lowest and highest capture rate of a device; (0, 0) means any rate.</summary>
    (int Min, int Max) GetFrequencyCaps(string device);

    /// <summary>
    /// Opens a device for mono 16-bit capture at <paramref name="frequency"/> with room for
    /// <paramref name="bufferSamples"/> samples; null when it cannot be opened.
    /// </summary>
    ICaptureDevice? Open(string device, int frequency, int bufferSamples);
}
