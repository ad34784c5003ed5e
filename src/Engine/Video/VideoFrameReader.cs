using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Engine.Video;

/// <summary>
/// Decodes a video's pictures with an ffmpeg child process (<c>-f rawvideo</c>) on a worker thread into a few
/// ready RGBA frames of exactly width × height × 4 bytes, frame i shown at i / frame rate.
/// The main thread takes frames with <see cref="TryTake"/> and gives their buffers back with
/// <see cref="Return"/>; the buffer must not be used after it is returned.
/// </summary>
internal sealed class VideoFrameReader : IDisposable
{
    private const int ReadyFrames = 4;
    private const int PackedChunkBytes = 3 * 16384;

    // 8-bit YUV and gray layouts without alpha, which ffmpeg converts to packed RGB with the very colours it gives
    // RGBA (alpha 255). Others keep RGBA: they may carry alpha, or (high bit depths, NV12, 4:4:0, 4:1:0) their
    // packed RGB is rounded differently.
    private static readonly string[] s_packedRgbLayouts = ["yuv420p", "yuvj420p", "yuv422p", "yuvj422p", "yuv444p", "yuvj444p", "gray"];

    private readonly BlockingCollection<byte[]> _ready = new(ReadyFrames);
    private readonly ConcurrentBag<byte[]> _free = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Process _process;
    private readonly Thread _thread;
    private readonly int _frameBytes;
    private readonly byte[]? _packed;
    private volatile string? _error;

    /// <summary>Starts decoding; throws <see cref="VideoException"/> when ffmpeg cannot run.</summary>
    public VideoFrameReader(string path, VideoInfo info)
    {
        _frameBytes = info.Width * info.Height * 4;
        string rate = info.FrameRate.ToString("R", CultureInfo.InvariantCulture);
        // One decoding thread and one conversion thread: each extra thread holds frames of its own, and one thread
        // of each still decodes several times faster than the clip plays. ffmpeg holds three converted pictures at a
        // time (two in the conversion's pool, one in the output packet), so where the colours come out the same it
        // sends packed RGB, a quarter smaller, and alpha is filled in here.
        bool packed = s_packedRgbLayouts.Contains(info.PixelFormat);
        if (packed) _packed = new byte[PackedChunkBytes];
        _process = VideoTools.Start(VideoTools.FfmpegPath,
            ["-v", "error", "-nostdin", "-threads", "1", "-i", VideoTools.FileUrl(path), "-an", "-fps_mode", "cfr", "-r", rate,
             "-threads", "1", "-f", "rawvideo", "-pix_fmt", packed ? "rgb24" : "rgba", "-"]);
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
                if (!ReadFrame(output, buffer)) break;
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

    // Fills an RGBA frame; false at the end of the output, where a partial frame is dropped.
    private bool ReadFrame(Stream output, byte[] frame)
    {
        if (_packed is null) return output.ReadAtLeast(frame, _frameBytes, throwOnEndOfStream: false) == _frameBytes;
        for (int done = 0; done < _frameBytes;)
        {
            int pixels = Math.Min(_packed.Length / 3, (_frameBytes - done) / 4);
            var chunk = _packed.AsSpan(0, pixels * 3);
            if (output.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false) < chunk.Length) return false;
            PackedRgb.ToRgba(chunk, frame.AsSpan(done, pixels * 4));
            done += pixels * 4;
        }
        return true;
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
