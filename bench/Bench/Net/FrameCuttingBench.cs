using BenchmarkDotNet.Attributes;
using PbProc;
using Shell.Net;

namespace Bench.Net;

/// <summary>
/// Cutting and decoding 100 MB of mixed-size frames arriving in 5,000-byte chunks. The floor makes one array
/// per body and copies the body into it once, straight from the chunks. Beside it the cutter as the game
/// client uses it (frames decoded where they lie) and, for comparison, cutting each frame into an array of its
/// own and decoding that (two copies per body). Goal: within 1.2 x the floor's time and 1.1 x its allocation.
/// </summary>
[MemoryDiagnoser]
public class FrameCuttingBench
{
    private const int TotalBytes = 100 * 1024 * 1024;
    private const int ChunkSize = 5000;

    private byte[][] _chunks = [];
    private int _lastSize;
    private (int Chunk, int At, int Length)[][] _bodies = [];
    private SocketMessageProcess _inPlace = null!;
    private SocketMessageProcess _frameArrays = null!;
    private readonly FrameCodec _codec = new();
    private long _bodyBytes;

    [GlobalSetup]
    public void Setup()
    {
        byte[] stream = MixedFrames.Stream(TotalBytes);
        _chunks = MixedFrames.Chunks(stream, ChunkSize);
        _lastSize = stream.Length - (_chunks.Length - 1) * ChunkSize;
        _bodies = BodyPieces(stream);
        _inPlace = new SocketMessageProcess();
        _inPlace.FrameReceived += frame =>
        {
            byte[]? body = _codec.Decode(frame, out _, out _);
            _bodyBytes += body?.Length ?? -1_000_000;
        };
        _frameArrays = new SocketMessageProcess();
        _frameArrays.SendMessageCallback += frame =>
        {
            byte[]? body = _codec.Decode(frame, out _, out _);
            _bodyBytes += body?.Length ?? -1_000_000;
        };
    }

    [Benchmark(Baseline = true)]
    public long OneArrayPerBodyCopiedOnce()
    {
        long total = 0;
        foreach (var pieces in _bodies)
        {
            int length = 0;
            foreach (var piece in pieces)
                length += piece.Length;
            var body = GC.AllocateUninitializedArray<byte>(length);
            int at = 0;
            foreach (var piece in pieces)
            {
                Buffer.BlockCopy(_chunks[piece.Chunk], piece.At, body, at, piece.Length);
                at += piece.Length;
            }
            total += body.Length;
        }
        return total;
    }

    [Benchmark]
    public long CutAndDecodeInPlace() => Run(_inPlace);

    [Benchmark]
    public long CutIntoFrameArraysThenDecode() => Run(_frameArrays);

    private long Run(SocketMessageProcess process)
    {
        _bodyBytes = 0;
        for (int i = 0; i < _chunks.Length; i++)
            process.IncomingData(_chunks[i], i == _chunks.Length - 1 ? _lastSize : ChunkSize);
        return _bodyBytes;
    }

    // Where each body's bytes lie in the chunks (a body may span several).
    private static (int, int, int)[][] BodyPieces(byte[] stream)
    {
        var bodies = new List<(int, int, int)[]>();
        for (int at = 0; at + FrameLayout.HeaderLength <= stream.Length;)
        {
            int length = FrameLayout.ReadBodyLength(stream.AsSpan(at));
            var pieces = new List<(int, int, int)>();
            for (int from = at + FrameLayout.HeaderLength, end = from + length; from < end;)
            {
                int inChunk = Math.Min(end - from, ChunkSize - from % ChunkSize);
                pieces.Add((from / ChunkSize, from % ChunkSize, inChunk));
                from += inChunk;
            }
            bodies.Add([.. pieces]);
            at += FrameLayout.HeaderLength + length;
        }
        return [.. bodies];
    }
}
