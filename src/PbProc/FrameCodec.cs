using System.Buffers.Binary;
using System.IO.Compression;
using ICSharpCode.SharpZipLib.Zip.Compression;

namespace PbProc;

/// <summary>
/// Encodes bodies into frames and decodes frames into bodies (layout in <see cref="FrameLayout"/>).
/// Each instance has its own settings, so a local server and a client in one process do not share them.
/// Not thread-safe: settings and calls belong to one thread (the client's main thread).
/// </summary>
public sealed class FrameCodec
{
    private byte _magicCode;
    private Inflater? _inflater;
    private byte[]? _inflateBuffer;
    private byte[]? _inflateInput;

    // Settings

    /// <summary>Byte order of the message id and running index (default little-endian).</summary>
    public bool LittleEndian { get; set; } = true;

    /// <summary>Flag byte written at byte 0 and required there when decoding.</summary>
    public byte ExpectedFlag { get; set; } = FrameLayout.DefaultFlag;

    /// <summary>Whether <see cref="Encode"/> compresses non-empty bodies.</summary>
    public bool Compress { get; set; }

    /// <summary>Magic code of byte 3 (seven bits; the top bit of the given value is ignored).</summary>
    public byte MagicCode
    {
        get => _magicCode;
        set => _magicCode = (byte)(value & FrameLayout.MagicMask);
    }

    // Encoding

    /// <summary>
    /// Builds the whole frame for a body (null counts as empty), or null when the body cannot be carried:
    /// longer than 65,535 bytes, since the receiver refuses inflated bodies of that size as well.
    /// A compressed body that would not fit the length field is sent uncompressed.
    /// </summary>
    public byte[]? Encode(ReadOnlySpan<byte> body, ushort messageId, ushort messageIndex)
    {
        if (body.Length > FrameLayout.MaxBodyLength)
            return null;

        byte[]? compressed = Compress && body.Length > 0 ? Deflate(body) : null;
        bool useCompressed = compressed is not null && compressed.Length <= FrameLayout.MaxBodyLength;
        ReadOnlySpan<byte> payload = useCompressed ? compressed : body;

        var frame = GC.AllocateUninitializedArray<byte>(FrameLayout.HeaderLength + payload.Length);
        frame[0] = ExpectedFlag;
        frame[1] = (byte)payload.Length;
        frame[2] = (byte)(payload.Length >> 8);
        frame[3] = (byte)(_magicCode | (useCompressed ? FrameLayout.CompressedBit : 0));
        WriteUInt16(frame.AsSpan(4), messageId);
        WriteUInt16(frame.AsSpan(6), messageIndex);
        payload.CopyTo(frame.AsSpan(FrameLayout.HeaderLength));
        return frame;
    }

    // Decoding

    /// <summary>
    /// Gives the body of a whole frame with its message id and running index, or null when the frame is
    /// refused: shorter than a header, wrong flag, length field not matching the frame's length, wrong
    /// magic code, or a compressed body that is not one whole zlib stream with a matching checksum or that
    /// inflates beyond 65,535 bytes. Never throws for any input.
    /// </summary>
    public byte[]? Decode(ReadOnlySpan<byte> frame, out ushort messageId, out ushort messageIndex)
    {
        messageId = 0;
        messageIndex = 0;
        if (frame.Length < FrameLayout.HeaderLength || frame[0] != ExpectedFlag)
            return null;
        int bodyLength = FrameLayout.ReadBodyLength(frame);
        if (frame.Length != FrameLayout.HeaderLength + bodyLength)
            return null;
        if ((frame[3] & FrameLayout.MagicMask) != _magicCode)
            return null;

        ReadOnlySpan<byte> payload = frame[FrameLayout.HeaderLength..];
        byte[]? body = (frame[3] & FrameLayout.CompressedBit) != 0 ? Inflate(payload) : payload.ToArray();
        if (body is null)
            return null;
        messageId = ReadUInt16(frame[4..]);
        messageIndex = ReadUInt16(frame[6..]);
        return body;
    }

    private void WriteUInt16(Span<byte> target, ushort value)
    {
        if (LittleEndian)
            BinaryPrimitives.WriteUInt16LittleEndian(target, value);
        else
            BinaryPrimitives.WriteUInt16BigEndian(target, value);
    }

    private ushort ReadUInt16(ReadOnlySpan<byte> source) =>
        LittleEndian ? BinaryPrimitives.ReadUInt16LittleEndian(source) : BinaryPrimitives.ReadUInt16BigEndian(source);

    private static byte[] Deflate(ReadOnlySpan<byte> body)
    {
        using var output = new MemoryStream(body.Length / 2 + 64);
        using (var zlib = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true))
            zlib.Write(body);
        return output.ToArray();
    }

    // A body is accepted only from a whole zlib stream: no preset dictionary, the final block reached, the
    // Adler-32 read and matching, nothing after it. Inflating stops one byte past the limit, so a hostile body
    // never inflates into a large allocation. Any failure of the inflater is a refused frame.
    private byte[]? Inflate(ReadOnlySpan<byte> payload)
    {
        if (payload.Length == 0)
            return null;
        var inflater = _inflater ??= new Inflater(noHeader: false);
        var inflated = _inflateBuffer ??= new byte[FrameLayout.MaxBodyLength + 1];
        inflater.Reset();
        try
        {
            var input = _inflateInput ??= new byte[FrameLayout.MaxBodyLength];
            payload.CopyTo(input);
            inflater.SetInput(input, 0, payload.Length);
            int total = 0;
            while (!inflater.IsFinished && total < inflated.Length)
            {
                int read = inflater.Inflate(inflated, total, inflated.Length - total);
                if (read == 0 && (inflater.IsNeedingInput || inflater.IsNeedingDictionary))
                    return null;
                total += read;
            }
            if (!inflater.IsFinished || inflater.RemainingInput != 0 || total > FrameLayout.MaxBodyLength)
                return null;
            return inflated.AsSpan(0, total).ToArray();
        }
        catch (Exception)
        {
            return null;
        }
    }
}
