using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Owns the mixer of the current run and its output. Each frame, after the late updates, the mixer is
/// pulled: into the window library's audio stream when a sound device was opened, otherwise at the pace of
/// real time into nothing, so playback still ends on time and everything else keeps working.
/// Main thread only.
/// </summary>
public static unsafe class AudioSystem
{
    /// <summary>Output rate of the mixer.</summary>
    public const int SampleRate = 44100;

    private const int DeviceBlockFrames = 2048;
    private const int SilentBlockFrames = 1024;

    private static AudioStream s_stream;
    private static readonly short[] s_deviceBlock = new short[DeviceBlockFrames * AudioMixer.Channels];
    private static readonly float[] s_silentBlock = new float[SilentBlockFrames * AudioMixer.Channels];
    private static double s_silentFrames;
    private static bool s_reportedNoDevice;

    static AudioSystem()
    {
        Runtime.AddPhaseHook(FramePhase.LateUpdate, Pump);
        Runtime.Started += () => Mixer = new AudioMixer(SampleRate);
    }

    /// <summary>The mixer every source of this run plays into.</summary>
    public static AudioMixer Mixer { get; private set; } = new(SampleRate);

    /// <summary>True when sound goes to a device.</summary>
    public static bool HasDevice { get; private set; }

    // ---- Device ---------------------------------------------------------------------------------

    /// <summary>
    /// Opens the sound device through the window library; true when sound now goes to a device. Without one
    /// it logs one line (once a process) and the output stays silent; nothing else changes.
    /// </summary>
    public static bool OpenDevice()
    {
        if (HasDevice) return true;
        AlsaErrorSilencer.Install();
        // The window library's own warning would say the same as the line below; its other warnings stay on.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            if (!s_reportedNoDevice) Log.Warning("Audio: no sound device could be opened; sound output is silent.");
            s_reportedNoDevice = true;
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(DeviceBlockFrames);
        s_stream = Raylib.LoadAudioStream(SampleRate, 16, AudioMixer.Channels);
        Raylib.PlayAudioStream(s_stream);
        HasDevice = true;
        return true;
    }

    /// <summary>Closes the sound device when one is open.</summary>
    public static void CloseDevice()
    {
        if (!HasDevice) return;
        Raylib.UnloadAudioStream(s_stream);
        Raylib.CloseAudioDevice();
        HasDevice = false;
    }

    // ---- Frame step -----------------------------------------------------------------------------

    private static void Pump()
    {
        if (HasDevice)
        {
            while (Raylib.IsAudioStreamProcessed(s_stream))
            {
                Mixer.Mix(s_deviceBlock);
                fixed (short* p = s_deviceBlock) Raylib.UpdateAudioStream(s_stream, p, DeviceBlockFrames);
            }
            return;
        }
        if (Mixer.VoiceCount == 0) { s_silentFrames = 0; return; }
        s_silentFrames += Time.UnscaledDeltaTime * (double)SampleRate;
        while (s_silentFrames >= 1)
        {
            int frames = (int)Math.Min(SilentBlockFrames, s_silentFrames);
            Mixer.Mix(s_silentBlock.AsSpan(0, frames * AudioMixer.Channels));
            s_silentFrames -= frames;
        }
    }
}
