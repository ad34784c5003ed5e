using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Engine.Video;

/// <summary>
/// Decodes a video's pictures with an ffmpeg child process (<c>-f rawvideo -pix_fmt rgba</c>) on a worker
/// thread into a few ready frames of exactly width × height × 4 bytes, frame i shown at i / frame rate.
/// The main thread takes frames with <see cref="TryTake"/> and gives their buffers back with
/// <see cref="Return"/>; the buffer must not be used after it is returned.
/// </summary>
internal sealed class VideoFrameReader : IDisposable
{
    private const int ReadyFrames = 4;

    private readonly BlockingCollection<byte[]> _ready = new(ReadyFrames);
    private readonly ConcurrentBag<byte[]> _free = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Process _process;
    private readonly Thread _thread;
    private readonly int _frameBytes;
    private volatile string? _error;

    /// <summary>Starts decoding; throws <see cref="VideoException"/> when ffmpeg cannot run.</summary>
    public VideoFrameReader(string path, VideoInfo info)
    {
        _frameBytes = info.Width * info.Height * 4;
        string rate = info.FrameRate.ToString("R", CultureInfo.InvariantCulture);
        // One decoding thread and one conversion thread: each extra thread holds frames of its own (a 1080 x 1920
        // clip peaked at 345 MB with the defaults on a 15-core machine, 103 MB so), and one thread of each still
        // decodes several times faster than the clip plays.
        _process = VideoTools.Start(VideoTools.FfmpegPath,
            ["-v", "error", "-nostdin", "-threads", "1", "-i", VideoTools.FileUrl(path), "-an", "-fps_mode", "cfr", "-r", rate,
             "-threads", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "-"]);
        _process.StandardInput.Close();
        _thread = new Thread(Run) { IsBackground = true, Name = "video frames" };
        _thread.Start();
    }

    /// <summary>Frames decoded so far. May be read from any thread.</summary>
    public int FramesDecoded { get; private set; }

    /// <summary>True once decoding has ended and every frame was taken.</summary>
    public bool IsFinished => _ready.IsCompleted;

    /// <summary>Why decoding failed (ffmpeg's first error line), or null.</summary>
    public string? Error => _error;

    /// <summary>Takes the next decoded frame when one is ready.</summary>
    public bool TryTake(out byte[] frame) => _ready.TryTake(out frame!);

    /// <summary>Gives a taken frame's buffer back for reuse.</summary>
    public void Return(byte[] frame)
    {
        if (frame.Length == _frameBytes) _free.Add(frame);
    }

    private void Run()
    {
        var output = _process.StandardOutput.BaseStream;
        var stderr = _process.StandardError.ReadToEndAsync();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                if (!_free.TryTake(out var buffer)) buffer = new byte[_frameBytes];
                if (output.ReadAtLeast(buffer, _frameBytes, throwOnEndOfStream: false) < _frameBytes) break;
                _ready.Add(buffer, _stop.Token);
                FramesDecoded++;
            }
            if (!_stop.IsCancellationRequested)
            {
                _process.WaitForExit();
                if (_process.ExitCode != 0 || FramesDecoded == 0)
                    _error = "ffmpeg: " + VideoProbe.FirstLine(stderr.GetAwaiter().GetResult());
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            if (!_stop.IsCancellationRequested) _error = "ffmpeg: " + e.Message;
        }
        finally
        {
            _ready.CompleteAdding();
        }
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        VideoTools.Kill(_process);
        _thread.Join();
        _stop.Dispose();
        _ready.Dispose();
    }
}
