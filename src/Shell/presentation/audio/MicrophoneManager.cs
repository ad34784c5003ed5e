using Engine;
using Engine.Audio;
using Engine.Speech;
using LuaBinding.Exposure;
using Shell.Core;

namespace Shell.Presentation.Audio;

/// <summary>
/// Voice messages from the microphone: a looping one-second capture read in 40 ms chunks every frame, each chunk
/// cut down to 320 samples of 8000 Hz speech and Speex-encoded; <see cref="RecordEnd"/> writes the bytes to
/// "iat.mp3" in the persistent data folder (raw Speex packets, no container), <see cref="UploadRecord"/> posts
/// that file as a form and <see cref="DecodeRecord"/> turns received Speex data into a clip. A component on the
/// host object. Main thread only.
/// </summary>
[LuaClass("MicrophoneManager")]
public sealed partial class MicrophoneManager : ScriptBehaviour
{
    [LuaHidden] public const bool usingSpeex = true;
    [LuaHidden] public const int loopTime = 1;
    [LuaHidden] public const int samplingRate = 44100;
    [LuaHidden] public const int encoderBitRate = 8192;
    [LuaHidden] public const int targetSamplingRate = 8000;
    [LuaHidden] public const int targetSamplingSize = 320;
    [LuaHidden] public const string RecordFileName = "iat.mp3";

    /// <summary>Longest clip <see cref="DecodeRecord"/> makes: five minutes of 8000 Hz speech.</summary>
    [LuaHidden] public const int MaxDecodedSamples = targetSamplingRate * 300;

    // A chunk is 40 ms of capture: 320 samples at the 8000 Hz target.
    private const int ChunksPerSecond = targetSamplingRate / targetSamplingSize;

    internal AudioSource? recordAudio;
    internal List<byte>? encodeBufList;
    internal int lastSamplePos;
    internal int totalSampleSize;
    private SpeexEncoder? speexEncoder;
    private SpeexDecoder? speexDecoder;
    internal int recordSampleSize = samplingRate / ChunksPerSecond;
    internal float[] sampleBuffer = new float[samplingRate / ChunksPerSecond];
    internal int sampleIndex;
    internal float squareSum;
    internal int sampleCount;

    private readonly float[] _reduced = new float[targetSamplingSize];
    private readonly short[] _pcm = new short[targetSamplingSize];
    private byte[] _encoded = new byte[samplingRate / ChunksPerSecond * 4];
    private int _loopSamples = samplingRate * loopTime;

    // A capture this component started and has not ended; the device is asked only while it runs.
    private bool _capturing;

    /// <summary>The component on the host object, added on first use; null once the host was destroyed.</summary>
    public static MicrophoneManager? Instance => PyxSingleton.GetSingleTon<MicrophoneManager>();

    // ---- Lifecycle -------------------------------------------------------------------------------

    /// <summary>Runs when the component is added (main thread): the idle source and the codec states.</summary>
    protected override void Awake()
    {
        recordAudio = SceneObject.AddComponent<AudioSource>();
        recordAudio.PlayOnAwake = false;
        lastSamplePos = 0;
        try
        {
            speexEncoder = new SpeexEncoder();
            speexDecoder = new SpeexDecoder(enhance: true);
        }
        catch (SpeexUnavailableException e)
        {
            Log.Error("MicrophoneManager: Speex is not available, voice messages are off: " + e.Message);
        }
    }

    /// <summary>Runs each frame while recording (main thread): encodes the chunks captured so far, so nothing is overwritten by the looping capture.</summary>
    protected override void Update()
    {
        if (_capturing && Microphone.IsRecording(null)) ReadCaptured();
    }

    /// <summary>Runs when destroyed (main thread): ends a running capture and frees the codec states.</summary>
    protected override void OnDestroy()
    {
        if (_capturing) Microphone.End(null);
        _capturing = false;
        speexEncoder?.Dispose();
        speexDecoder?.Dispose();
        speexEncoder = null;
        speexDecoder = null;
    }

    // ---- Recording -------------------------------------------------------------------------------

    /// <summary>Pauses the music and starts a looping one-second capture at the default microphone's top rate.</summary>
    public void RecordStart()
    {
        SoundManager.PauseMusic();
        encodeBufList = new List<byte>();
        sampleIndex = 0;
        lastSamplePos = 0;
        totalSampleSize = 0;

        Microphone.GetDeviceCaps(null, out _, out int maxFreq);
        int frequency = maxFreq > 0 ? maxFreq : samplingRate;
        if (_capturing) Microphone.End(null);
        var clip = Microphone.Start(null, true, loopTime, frequency);
        recordAudio!.Clip = clip;
        _capturing = clip is not null;

        // Chunks and the loop follow the rate the capture really runs at.
        recordSampleSize = Math.Max(1, frequency / ChunksPerSecond);
        _loopSamples = clip?.Samples ?? frequency * loopTime;
        sampleBuffer = new float[recordSampleSize];
        if (_encoded.Length < recordSampleSize * 4) _encoded = new byte[recordSampleSize * 4];
    }

    /// <summary>Resumes the music, encodes the rest, ends the capture and writes "iat.mp3"; the raw size read (4 bytes a sample), 0 without a capture.</summary>
    public int RecordEnd()
    {
        SoundManager.UnPauseMusic();
        bool recording = _capturing && Microphone.IsRecording(null);
        if (recording) ReadCaptured();
        if (_capturing) Microphone.End(null);
        _capturing = false;
        if (!recording) return 0;

        squareSum = 0;
        sampleCount = 0;
        if (encodeBufList!.Count > 0) WriteRecord(encodeBufList.ToArray());
        return totalSampleSize;
    }

    /// <summary>The capture clip's channel count; 2 without one.</summary>
    public int GetChannels() => recordAudio?.Clip is { } clip && clip ? clip.Channels : 2;

    /// <summary>Path of the voice file in the persistent data folder.</summary>
    internal static string RecordPath => Application.PersistentDataPath + "/" + RecordFileName;

    private static void WriteRecord(byte[] bytes)
    {
        // Written beside and moved over, so a failed write leaves the last message whole.
        string path = RecordPath;
        try
        {
            FileReplace.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"MicrophoneManager: cannot write {path}: {e.Message}");
        }
    }

    // Reads every whole chunk up to the capture position, following the capture round its loop.
    private void ReadCaptured()
    {
        int position = Microphone.GetPosition(null);
        if (position < lastSamplePos)
        {
            while (sampleIndex < _loopSamples) ReadSample();
            sampleIndex -= _loopSamples;
        }
        lastSamplePos = position;
        while (position >= sampleIndex + recordSampleSize) ReadSample();
    }

    /// <summary>Encodes the chunk at <see cref="sampleIndex"/>: picks 320 of its samples, makes them 16-bit and appends the Speex bytes.</summary>
    private void ReadSample()
    {
        var clip = recordAudio!.Clip;
        if (clip is null || !clip || !clip.GetData(sampleBuffer, Math.Clamp(sampleIndex, 0, clip.Samples - 1)))
            Array.Clear(sampleBuffer);
        Reduce(sampleBuffer, _reduced);
        sampleIndex += recordSampleSize;
        for (int i = 0; i < _reduced.Length; i++)
            _pcm[i] = (short)Math.Clamp((int)(_reduced[i] * 32767f), short.MinValue, short.MaxValue);
        int n = speexEncoder?.Encode(_pcm, _encoded.AsSpan(0, recordSampleSize * 4)) ?? 0;
        if (n > 0) encodeBufList!.AddRange(_encoded.AsSpan(0, n));
        totalSampleSize += recordSampleSize * 4;
    }

    /// <summary>Picks output[i] = input[(int)(i × input length / output length)] in single precision; equal lengths copy.</summary>
    internal static void Reduce(ReadOnlySpan<float> input, Span<float> output)
    {
        if (input.Length == output.Length)
        {
            input.CopyTo(output);
            return;
        }
        for (int i = 0; i < output.Length; i++)
        {
            int k = (int)(1f / output.Length * i * input.Length);
            output[i] = input[Math.Min(k, input.Length - 1)];
        }
    }

    // ---- Decoding --------------------------------------------------------------------------------

    /// <summary>
    /// Decodes Speex narrowband data into a clip "chat" of <paramref name="sampleSize"/> samples (at most
    /// <see cref="MaxDecodedSamples"/>), <paramref name="channels"/> channels and 8000 Hz; the rest stays silent.
    /// Null, with a logged reason, for a size or channel count no clip can have or without Speex.
    /// </summary>
    public AudioClip? DecodeRecord(byte[] encodeData, int sampleSize, int channels)
    {
        if (speexDecoder is null)
        {
            Log.Warning("MicrophoneManager: Speex is not available; the voice message cannot be decoded.");
            return null;
        }
        if (sampleSize <= 0 || channels < 1 || channels > AudioDecoder.MaxChannels)
        {
            Log.Warning($"MicrophoneManager: a voice clip of {sampleSize} samples and {channels} channels cannot be made.");
            return null;
        }
        if (sampleSize > MaxDecodedSamples)
        {
            Log.Warning($"MicrophoneManager: {sampleSize} samples asked for a voice clip; it is cut to {MaxDecodedSamples}.");
            sampleSize = MaxDecodedSamples;
        }
        var pcm = new short[sampleSize];
        speexDecoder.Decode(encodeData ?? [], pcm);
        var samples = new float[sampleSize];
        for (int i = 0; i < pcm.Length; i++) samples[i] = pcm[i] / 32767f;
        var clip = AudioClip.Create("chat", sampleSize, channels, targetSamplingRate, false);
        clip.SetData(samples, 0);
        return clip;
    }
}
