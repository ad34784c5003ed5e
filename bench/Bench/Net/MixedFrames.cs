using PbProc;

namespace Bench.Net;

/// <summary>A fixed-seed stream of frames with bodies of 0 to 4,000 bytes, and its cut into receive-sized chunks.</summary>
internal static class MixedFrames
{
    /// <summary>Frames until at least <paramref name="totalBytes"/> are written.</summary>
    public static byte[] Stream(int totalBytes, int seed = 7) => Build(seed, s => s.Length < totalBytes, totalBytes);

    private static byte[] Build(int seed, Func<MemoryStream, bool> more, int capacity)
    {
        var codec = new FrameCodec();
        var random = new Random(seed);
        var stream = new MemoryStream(capacity + FrameLayout.MaxFrameLength);
        var body = new byte[4000];
        ushort index = 0;
        while (more(stream))
        {
            int length = random.Next(body.Length + 1);
            random.NextBytes(body.AsSpan(0, length));
            stream.Write(codec.Encode(body.AsSpan(0, length), (ushort)random.Next(1, 500), ++index));
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Chunks of 5,000 bytes in arrays one byte longer than the receive pool's, so handing them to the cutter
    /// does not grow the pool between iterations.
    /// </summary>
    public static byte[][] Chunks(byte[] stream, int chunkSize = 5000)
    {
        var chunks = new byte[(stream.Length + chunkSize - 1) / chunkSize][];
        for (int i = 0; i < chunks.Length; i++)
        {
            int size = Math.Min(chunkSize, stream.Length - i * chunkSize);
            chunks[i] = new byte[chunkSize + 1];
            stream.AsSpan(i * chunkSize, size).CopyTo(chunks[i]);
        }
        return chunks;
    }
}
