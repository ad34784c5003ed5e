using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Audio;

namespace Engine.Video;

/// <summary>
/// Decodes a video's sound with an ffmpeg child process as interleaved 32-bit float stereo at the mixer's
/// rate, on a worker thread, into a ring buffer the mixer reads.
/// </summary>
internal sealed class VideoAudioReader : IDisposable
{
    private readonly Process _process;
    private readonly Thread _thread;
    private volatile bool _stopped;

    public VideoAudioReader(string path, int sampleRate, AudioRingBuffer output)
    {
        Output = output;
        _process = VideoTools.Start(VideoTools.FfmpegPath,
            ["-v", "error", "-nostdin", "-i", VideoTools.FileUrl(path), "-vn", "-f", "f32le", "-ac", "2",
             "-ar", sampleRate.ToString(CultureInfo.InvariantCulture), "-"]);
        _process.StandardInput.Close();
        _process.StandardError.ReadToEndAsync();
        _thread = new Thread(Run) { IsBackground = true, Name = "video sound" };
        _thread.Start();
    }

    /// <summary>Where the decoded samples go; closed when the sound ends.</summary>
    public AudioRingBuffer Output { get; }

    private void Run()
    {
        var bytes = new byte[16384];
        try
        {
            var stream = _process.StandardOutput.BaseStream;
            int kept = 0;
            int read;
            while (!_stopped && (read = stream.Read(bytes, kept, bytes.Length - kept)) > 0)
            {
                int whole = (kept + read) / 4 * 4;
                if (!Output.Write(MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, whole)))) break;
                kept = kept + read - whole;
                bytes.AsSpan(whole, kept).CopyTo(bytes);
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException) { }
        finally
        {
            Output.Close();
        }
    }

    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        Output.Close();
        VideoTools.Kill(_process);
        _thread.Join();
    }
}
