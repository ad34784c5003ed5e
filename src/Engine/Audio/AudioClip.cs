namespace Engine.Audio;

/// <summary>
/// A sound: interleaved float samples with a channel count and a rate. Clips come from WAV or Ogg Vorbis
/// bytes (our archives' clip format) or are made empty from a length and filled with <see cref="SetData"/>.
/// Main thread only.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly byte[]? _encoded;
    private float[]? _data;

    private AudioClip(string name, int samples, int channels, int frequency, byte[]? encoded)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        _encoded = encoded;
    }

    // ---- Making ---------------------------------------------------------------------------------

    /// <summary>Makes a silent clip of <paramref name="lengthSamples"/> samples a channel, ready for <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A clip needs at least one sample.");
        if (channels < 1 || channels > AudioDecoder.MaxChannels)
            throw new ArgumentOutOfRangeException(nameof(channels), $"Channels must be 1 to {AudioDecoder.MaxChannels}.");
        if (frequency < 1 || frequency > AudioDecoder.MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), $"Frequency must be 1 to {AudioDecoder.MaxFrequency}.");
        if ((long)lengthSamples * channels > AudioDecoder.MaxSamples)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"A clip holds at most {AudioDecoder.MaxSamples} samples.");
        return new AudioClip(name, lengthSamples, channels, frequency, null)
        {
            IsStream = stream,
            _data = new float[lengthSamples * channels],
            LoadState = AudioDataLoadState.Loaded,
            PreloadAudioData = true,
        };
    }

    /// <summary>
    /// Makes a clip from WAV or Ogg Vorbis bytes. With <paramref name="preloadAudioData"/> off the samples are
    /// decoded only by <see cref="LoadAudioData"/> (or when a source plays the clip). Throws
    /// <see cref="InvalidDataException"/> for data that is not a readable sound.
    /// </summary>
    public static AudioClip FromBytes(string name, byte[] data, bool preloadAudioData = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        var decoded = AudioDecoder.Decode(data);
        if (decoded.Frames == 0) throw new InvalidDataException($"Audio clip '{name}' holds no samples.");
        var clip = new AudioClip(name, decoded.Frames, decoded.Channels, decoded.Frequency, data)
        {
            PreloadAudioData = preloadAudioData,
        };
        if (preloadAudioData)
        {
            clip._data = decoded.Samples;
            clip.LoadState = AudioDataLoadState.Loaded;
        }
        return clip;
    }

    // ---- Querying -------------------------------------------------------------------------------

    /// <summary>Samples a channel.</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Samples a second.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>Whether the samples are decoded as the clip is made.</summary>
    public bool PreloadAudioData { get; private init; }

    /// <summary>Whether the clip was made for streaming (kept for callers; playback is the same).</summary>
    public bool IsStream { get; private init; }

    public AudioDataLoadState LoadState { get; private set; }

    /// <summary>The samples while loaded, else null. The mixer reads them on the main thread.</summary>
    internal float[]? Data => _data;

    // ---- Loading and unloading ------------------------------------------------------------------

    /// <summary>Decodes the samples when they are not loaded; true when they are loaded afterwards.</summary>
    public bool LoadAudioData()
    {
        if (_data is not null) return true;
        if (_encoded is null) return false;
        LoadState = AudioDataLoadState.Loading;
        try
        {
            _data = AudioDecoder.Decode(_encoded).Samples;
            LoadState = AudioDataLoadState.Loaded;
            return true;
        }
        catch (InvalidDataException)
        {
            LoadState = AudioDataLoadState.Failed;
            return false;
        }
    }

    /// <summary>Drops decoded samples of a clip made from bytes; a clip made empty keeps its data (false).</summary>
    public bool UnloadAudioData()
    {
        if (_encoded is null) return false;
        _data = null;
        LoadState = AudioDataLoadState.Unloaded;
        return true;
    }

    // ---- Sample access --------------------------------------------------------------------------

    /// <summary>
    /// Writes <paramref name="data"/> (interleaved) from sample <paramref name="offsetSamples"/> on, wrapping
    /// to the start at the clip's end. False when the data is not loaded or the offset is outside the clip.
    /// </summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Copy(data, offsetSamples, write: true);
    }

    /// <summary>
    /// Reads into <paramref name="data"/> (interleaved) from sample <paramref name="offsetSamples"/> on, wrapping
    /// to the start at the clip's end. False when the data is not loaded or the offset is outside the clip.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Copy(data, offsetSamples, write: false);
    }

    /// <summary>The same as <see cref="SetData(float[], int)"/> without an array (the span is only read).</summary>
    internal bool SetData(Span<float> data, int offsetSamples) => Copy(data, offsetSamples, write: true);

    private bool Copy(Span<float> data, int offsetSamples, bool write)
    {
        if (_data is null || offsetSamples < 0 || offsetSamples >= Samples) return false;
        int at = offsetSamples * Channels;
        while (!data.IsEmpty)
        {
            int n = Math.Min(data.Length, _data.Length - at);
            if (write) data[..n].CopyTo(_data.AsSpan(at));
            else _data.AsSpan(at, n).CopyTo(data);
            data = data[n..];
            at = 0;
        }
        return true;
    }
}
