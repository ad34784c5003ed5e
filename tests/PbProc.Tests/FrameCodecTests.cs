/*
 * Checks FrameCodec in both directions: against fixed byte sequences, by round trips, and with
 * damaged or random input. A frame is an 8-byte header followed by the body: flag, two length
 * bytes, one byte shared by the magic code and the compression bit, then two bytes each for id and
 * index. Encode returns null for a body it cannot frame. Decode returns null for a bad frame, with
 * id and index set to 0.
 */
using System.IO.Compression;

namespace PbProc.Tests;

public class FrameCodecTests
{
    private static readonly byte[] Hi = [0x68, 0x69];

    /// <summary>
    /// Byte order affects id and index but not the length: 0x0102 is written 02 01 or 01 02, while
    /// a length of 2 stays 02 00. The magic code 5 appears in the fourth byte.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "1C 02 00 00 02 01 01 00 68 69")]
    [InlineData(false, 0, "1C 02 00 00 01 02 00 01 68 69")]
    [InlineData(true, 5, "1C 02 00 05 02 01 01 00 68 69")]
    public void Encode_matches_golden_vector_and_decodes_back(bool littleEndian, byte magic, string expected)
    {
        var codec = new FrameCodec { LittleEndian = littleEndian, MagicCode = magic };

        byte[]? frame = codec.Encode(Hi, 0x0102, 1);

        Assert.Equal(Convert.FromHexString(expected.Replace(" ", "")), frame);
        Assert.Equal(Hi, codec.Decode(frame, out ushort id, out ushort index));
        Assert.Equal(0x0102, id);
        Assert.Equal(1, index);
    }

    [Fact]
    public void Decode_inflates_golden_compressed_frame()
    {
        // zlib stream of one stored block holding "hi", Adler-32 01 3B 00 D2.
        byte[] frame = Convert.FromHexString("1C0D0080020101007801010200FDFF6869013B00D2");

        // The payload is 13 bytes (0D 00): 2 of zlib header, 5 of block header, 2 of data and 4 of
        // checksum. The codec has default settings, so decompression follows the frame's bit and
        // not the Compress property.
        Assert.Equal(Hi, new FrameCodec().Decode(frame, out ushort id, out ushort index));
        Assert.Equal(0x0102, id);
        Assert.Equal(1, index);
    }

    /// <summary>
    /// One byte grows when compressed, yet the frame must still carry the compression bit. Size
    /// alone does not switch compression off while the result fits.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(1000)]
    [InlineData(65535)]
    public void Compressed_frames_round_trip(int size)
    {
        var codec = new FrameCodec { Compress = true };
        byte[] body = Enumerable.Range(0, size).Select(i => (byte)(i % 7)).ToArray();

        byte[] frame = codec.Encode(body, 7, 9)!;

        Assert.Equal(FrameLayout.CompressedBit, frame[3] & FrameLayout.CompressedBit);
        Assert.Equal(body, codec.Decode(frame, out ushort id, out ushort index));
        Assert.Equal((7, 9), (id, index));
    }

    /// <summary>
    /// Random bytes do not shrink, so the zlib form of a full body would overflow the length field.
    /// The codec must then send the plain body with the compression bit clear.
    /// </summary>
    [Fact]
    public void Incompressible_full_body_goes_uncompressed()
    {
        var codec = new FrameCodec { Compress = true };
        var body = new byte[FrameLayout.MaxBodyLength];
        new Random(3).NextBytes(body);

        byte[] frame = codec.Encode(body, 1, 1)!;

        Assert.Equal(0, frame[3] & FrameLayout.CompressedBit);
        Assert.Equal(FrameLayout.MaxFrameLength, frame.Length);
        Assert.Equal(body, codec.Decode(frame, out _, out _));
    }

    [Fact]
    public void Empty_body_gives_header_only_frame()
    {
        var codec = new FrameCodec();

        byte[] frame = codec.Encode(ReadOnlySpan<byte>.Empty, 3, 4)!;

        Assert.Equal(FrameLayout.HeaderLength, frame.Length);
        Assert.Empty(codec.Decode(frame, out _, out _)!);
    }

    [Fact]
    public void Encode_refuses_body_beyond_length_field()
    {
        Assert.Null(new FrameCodec().Encode(new byte[FrameLayout.MaxBodyLength + 1], 1, 1));
    }

    public static TheoryData<string, byte[]> BadFrames()
    {
        var good = new FrameCodec().Encode(Hi, 1, 1)!;
        // Copies the good frame before changing it, so one bad case does not leak into the next.
        // That frame is 10 bytes long with a length of 2, so With(1, 3) claims one byte too many
        // and With(1, 1) one too few.
        byte[] With(int at, byte value)
        {
            var copy = (byte[])good.Clone();
            copy[at] = value;
            return copy;
        }
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "short", good[..7] },
            { "wrong flag", With(0, 0x1D) },
            { "length too large", With(1, 3) },
            { "length too small", With(1, 1) },
            { "wrong magic", With(3, 1) },
            { "truncated body", good[..9] },
            { "corrupt zlib", CompressedFrame([0x78, 0x01, 0xFF, 0xFF]) },
            { "inflates past limit", CompressedFrame(Zlib(new byte[FrameLayout.MaxBodyLength + 1])) },
            { "preset dictionary", Convert.FromHexString("1C0600800100010078BB00000000") },
            { "empty zlib body", CompressedFrame([]) },
            { "zlib header only", CompressedFrame([0x78, 0x9C]) },
            { "truncated zlib", CompressedFrame(Zlib(Text(3000))[..^40]) },
            { "zlib without checksum", CompressedFrame(Zlib(Text(3000))[..^4]) },
            { "zlib with wrong checksum", CompressedFrame(Flipped(Zlib(Text(3000)), ^1)) },
            { "zlib with bytes after its end", CompressedFrame([.. Zlib(Text(100)), 0]) },
        };
    }

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void Decode_refuses_bad_frames(string what, byte[] frame)
    {
        Assert.Null(new FrameCodec().Decode(frame, out ushort id, out ushort index));
        // The frames derived from the good one carry 1 and 1, so zeros here show that a refusal
        // does not hand out header values already present in the input.
        Assert.Equal((0, 0), (id, index));
    }

    [Fact]
    public void Random_frames_never_throw_and_refusals_leave_the_codec_working()
    {
        // A short run here; bench/ runs a million.
        var random = new Random(16);
        // One codec serves the whole run, so state left behind by a refused frame would spoil a
        // later decode, the last one included.
        var codec = new FrameCodec();
        var buffer = new byte[FrameLayout.MaxFrameLength];
        byte[] good = codec.Encode(Hi, 1, 1)!;
        for (int i = 0; i < 20_000; i++)
        {
            int length = RandomFrames.Fill(random, buffer);
            // Fill reuses the buffer, and bytes past length may belong to an earlier frame, hence
            // the slice.
            codec.Decode(buffer.AsSpan(0, length), out _, out _);
        }
        Assert.Equal(Hi, codec.Decode(good, out _, out _));
    }

    private static byte[] Text(int size) => Enumerable.Range(0, size).Select(i => (byte)('a' + i % 23)).ToArray();

    /// <summary>
    /// Changes the array it is given and returns that same array. With ^1 it alters the last byte
    /// of the zlib checksum.
    /// </summary>
    private static byte[] Flipped(byte[] data, Index at)
    {
        data[at] ^= 1;
        return data;
    }

    private static byte[] Zlib(byte[] data)
    {
        using var output = new MemoryStream();
        // The inner block must close before ToArray, because disposing the zlib stream writes the
        // final block and the checksum.
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal))
            zlib.Write(data);
        return output.ToArray();
    }

    /// <summary>
    /// Builds the header by hand, so payloads that Encode would not produce can be framed. The
    /// length goes low byte first: 300 becomes 2C 01. Id and index stay 0.
    /// </summary>
    private static byte[] CompressedFrame(byte[] payload)
    {
        var frame = new byte[FrameLayout.HeaderLength + payload.Length];
        frame[0] = FrameLayout.DefaultFlag;
        frame[1] = (byte)payload.Length;
        frame[2] = (byte)(payload.Length >> 8);
        frame[3] = FrameLayout.CompressedBit;
        payload.CopyTo(frame, FrameLayout.HeaderLength);
        return frame;
    }
}
