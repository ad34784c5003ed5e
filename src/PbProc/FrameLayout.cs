namespace PbProc;

/// <summary>
/// The wire layout of one frame. Byte 0: flag. Bytes 1-2: body length, unsigned 16-bit little-endian
/// whatever the byte-order setting (the receiver cuts by these bytes before it knows anything else).
/// Byte 3: bits 0-6 magic code, bit 7 body compressed (zlib). Bytes 4-5: message id, 6-7: running index,
/// both in the configured byte order. Then the body.
/// </summary>
public static class FrameLayout
{
    /// <summary>Bytes before the body.</summary>
    public const int HeaderLength = 8;

    /// <summary>Largest body the length field can carry, and the largest inflated body accepted.</summary>
    public const int MaxBodyLength = ushort.MaxValue;

    /// <summary>Largest whole frame.</summary>
    public const int MaxFrameLength = HeaderLength + MaxBodyLength;

    /// <summary>Flag byte of the game server's frames.</summary>
    public const byte DefaultFlag = 0x1C;

    /// <summary>Bit of byte 3 that marks a zlib-compressed body.</summary>
    public const byte CompressedBit = 0x80;

    /// <summary>Bits of byte 3 that carry the magic code.</summary>
    public const byte MagicMask = 0x7F;

    /// <summary>Body length from bytes 1 and 2 of a frame header (at least 3 bytes).</summary>
    public static int ReadBodyLength(ReadOnlySpan<byte> header) => header[1] | (header[2] << 8);
}
