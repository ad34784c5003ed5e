using BenchmarkDotNet.Attributes;
using PbProc;
using Shell.Net;

namespace Bench.Net;

/// <summary>
/// Cutting and decoding 100 MB of mixed-size frames arriving in 5,000-byte chunks, beside a plain copy of the
/// same chunks into one array of the stream's size (the floor: like the cutter, it writes every byte to memory
/// of its own rather than to a buffer that stays in cache). Goal: within 4 times the copy.
/// </summary>
[MemoryDiagnoser]
public class FrameCuttingBench
{
    private const int TotalBytes = 100 * 1024 * 1024;
    private const int ChunkSize = 5000;

    private byte[][] _chunks = [];
    private int _lastSize;
    private byte[] _copyTarget = [];
    private SocketMessageProcess _process = null!;
    private readonly FrameCodec _codec = new();
    private long _bodyBytes;

    [GlobalSetup]
    public void Setup()
    {
        byte[] stream = MixedFrames.Stream(TotalBytes);
        _chunks = MixedFrames.Chunks(stream, ChunkSize);
        _lastSize = stream.Length - (_chunks.Length - 1) * ChunkSize;
        _copyTarget = new byte[stream.Length];
        _process = new SocketMessageProcess();
        _process.SendMessageCallback += frame =>
        {
            byte[]? body = _codec.Decode(frame, out _, out _);
            _bodyBytes += body?.Length ?? -1_000_000;
        };
    }

    [Benchmark(Baseline = true)]
    public long PlainCopy()
    {
        int at = 0;
        for (int i = 0; i < _chunks.Length; i++)
        {
            int size = i == _chunks.Length - 1 ? _lastSize : ChunkSize;
            Buffer.BlockCopy(_chunks[i], 0, _copyTarget, at, size);
            at += size;
        }
        return at;
    }

    [Benchmark]
    public long CutAndDecode()
    {
        _bodyBytes = 0;
        for (int i = 0; i < _chunks.Length; i++)
            _process.IncomingData(_chunks[i], i == _chunks.Length - 1 ? _lastSize : ChunkSize);
        return _bodyBytes;
    }
}
