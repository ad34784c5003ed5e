/*
 * Moves captured microphone samples from a device into an audio clip, in blocks scaled from 16-bit
 * to float. Poll drains what the device holds and advances Position; capture ends when a
 * non-looping clip fills, the clip is found destroyed, or Dispose is called. Dispose also closes
 * the device this object was given.
 */
namespace Engine.Audio;

/// <summary>One running capture: moves samples from its device into its clip, wrapping when it loops.</summary>
internal sealed class MicrophoneRecording : IDisposable
{
    private readonly ICaptureDevice _device;
    private readonly AudioClip _clip;
    private readonly bool _loop;
    private readonly short[] _raw = new short[4096];
    private readonly float[] _samples = new float[4096];

    public MicrophoneRecording(ICaptureDevice device, AudioClip clip, bool loop)
    {
        _device = device;
        _clip = clip;
        _loop = loop;
        IsRecording = true;
    }

    /// <summary>Next sample of the clip to be written.</summary>
    public int Position { get; private set; }

    public bool IsRecording { get; private set; }

    /// <summary>Moves every captured sample into the clip.</summary>
    public void Poll()
    {
        if (!IsRecording) return;
        int available = _device.AvailableSamples;
        while (available > 0 && IsRecording)
        {
            // A looping read is capped at the whole clip, so one subtraction brings Position back
            // in range: with 8000 samples, 7900 plus 300 gives 200. Without looping the cap is the
            // space left, so Position lands exactly on the clip's end.
            int room = _loop ? _clip.Samples : _clip.Samples - Position;
            int count = _device.Read(_raw.AsSpan(0, Math.Min(Math.Min(available, _raw.Length), room)));
            if (count == 0) break;
            for (int i = 0; i < count; i++) _samples[i] = _raw[i] / 32768f;
            if (_clip.IsDestroyed) { Stop(); return; }
            _clip.SetData(_samples.AsSpan(0, count), Position);
            Position += count;
            available -= count;
            if (Position >= _clip.Samples)
            {
                if (_loop) Position -= _clip.Samples;
                else { Position = 0; Stop(); }
            }
        }
    }

    private void Stop()
    {
        IsRecording = false;
        _device.Stop();
    }

    public void Dispose()
    {
        if (IsRecording) Stop();
        _device.Dispose();
    }
}
