using System.IO.Compression;

namespace PbProc.Tests;

/// <summary>
/// Hostile frames for the decoder: random bytes, well-formed headers over random bodies, and real zlib bodies
/// with bytes changed, cut or added. Shared with the long run in bench/.
/// </summary>
public static class RandomFrames
{
    /// <summary>Writes one frame into <paramref name="buffer"/> (at least a full frame long); gives its length.</summary>
    public static int Fill(Random random, byte[] buffer)
    {
        int kind = random.Next(3);
        if (kind == 0)
        {
            int length = random.Next(0, 64);
            random.NextBytes(buffer.AsSpan(0, length));
            return length;
        }
        ReadOnlySpan<byte> payload = kind == 1 ? RandomBody(random, buffer) : DamagedZlib(random);
        int bodyLength = Math.Min(payload.Length, FrameLayout.MaxBodyLength);
        payload[..bodyLength].CopyTo(buffer.AsSpan(FrameLayout.HeaderLength));
        buffer[0] = FrameLayout.DefaultFlag;
        buffer[1] = (byte)bodyLength;
        buffer[2] = (byte)(bodyLength >> 8);
        buffer[3] = random.Next(8) == 0 ? (byte)random.Next(256) : FrameLayout.CompressedBit;
        buffer[4] = (byte)random.Next(256);
        buffer[5] = (byte)random.Next(256);
        buffer[6] = (byte)random.Next(256);
        buffer[7] = (byte)random.Next(256);
        return FrameLayout.HeaderLength + bodyLength;
    }

    private static byte[] RandomBody(Random random, byte[] buffer)
    {
        var body = new byte[random.Next(0, 300)];
        random.NextBytes(body);
        if (body.Length >= 2 && random.Next(2) == 0)
        {
            // A plausible zlib header, so the inflater gets past it.
            body[0] = 0x78;
            body[1] = (byte)(0x9C + random.Next(2) * 0x1F);
        }
        return body;
    }

    private static byte[] DamagedZlib(Random random)
    {
        var plain = new byte[random.Next(0, 2000)];
        for (int i = 0; i < plain.Length; i++)
            plain[i] = (byte)('a' + random.Next(random.Next(1, 26)));
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, (CompressionLevel)random.Next(3)))
            zlib.Write(plain);
        byte[] stream = output.ToArray();
        if (stream.Length == 0)
            return stream;
        switch (random.Next(4))
        {
            case 0:
                for (int n = random.Next(1, 4); n > 0; n--)
                    stream[random.Next(stream.Length)] ^= (byte)(1 << random.Next(8));
                return stream;
            case 1:
                return stream[..random.Next(stream.Length)];
            case 2:
                return [.. stream, .. RandomTail(random)];
            default:
                return stream;
        }
    }

    private static byte[] RandomTail(Random random)
    {
        var tail = new byte[random.Next(1, 8)];
        random.NextBytes(tail);
        return tail;
    }
}
