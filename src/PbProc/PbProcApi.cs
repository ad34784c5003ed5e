using LuaBinding.Exposure;

namespace PbProc;

/// <summary>
/// The message codec as the shell and the scripts reach it. All members are static and share one
/// <see cref="FrameCodec"/>; the constructor exists only so the binding layer can make an instance.
/// The library's pointer entry points take and give byte arrays here (byte strings in Lua), with their out
/// lengths as extra results.
/// </summary>
[LuaClass("pbproc.api")]
public sealed class PbProcApi
{
    /// <summary>Name of the codec library this class stands in for.</summary>
    public const string pbprocdll = "libpbproc";

    /// <summary>The shared codec behind the static members (settings persist for the process).</summary>
    [LuaHidden]
    public static FrameCodec Codec { get; } = new();

    // Encoding and decoding

    /// <summary>Decodes a whole frame: its body, or null when refused; id and index as extra results.</summary>
    public static byte[]? decode(byte[]? message, out ushort messageid, out ushort message_index)
    {
        if (message is null)
        {
            messageid = 0;
            message_index = 0;
            return null;
        }
        return Codec.Decode(message, out messageid, out message_index);
    }

    /// <summary>Encodes a body (null counts as empty) into a whole frame, or null when refused.</summary>
    public static byte[]? encode(byte[]? src, ushort messageid, ushort message_index) =>
        Codec.Encode(src, messageid, message_index);

    /// <summary>
    /// The library's encode entry point: the first <paramref name="length"/> bytes of <paramref name="src"/> (none for
    /// no array) as a whole frame, or null when refused or when the length does not fit the array; the frame's
    /// length comes back in <paramref name="encodedLength"/> (0 when refused).
    /// </summary>
    public static byte[]? pbproc_encode(byte[]? src, int length, out int encodedLength, ushort messageid, ushort message_index)
    {
        encodedLength = 0;
        if (length < 0 || length > (src?.Length ?? 0)) return null;
        var frame = Codec.Encode(src.AsSpan(0, length), messageid, message_index);
        encodedLength = frame?.Length ?? 0;
        return frame;
    }

    /// <summary>
    /// The library's decode entry point: the body of the frame in the first <paramref name="length"/> bytes of
    /// <paramref name="message"/>, or null when it cannot be decoded; the body length, message id and running index
    /// come back as out values (0 when refused).
    /// </summary>
    public static byte[]? pbproc_decode(byte[]? message, int length, out int bodyLength, out ushort messageid, out ushort message_index)
    {
        bodyLength = 0;
        messageid = 0;
        message_index = 0;
        if (message is null || length < 0 || length > message.Length) return null;
        var body = Codec.Decode(message.AsSpan(0, length), out messageid, out message_index);
        bodyLength = body?.Length ?? 0;
        return body;
    }

    // Buffers

    /// <summary>Accepts anything and does nothing: managed results need no release.</summary>
    public static void pbproc_delete_array(object? array)
    {
    }

    // Settings (called by the scripts)

    /// <summary>Byte order of the header's message id and running index.</summary>
    public static void pbproc_set_little_endian(bool littleEndian) => Codec.LittleEndian = littleEndian;

    /// <summary>Byte order as the library's 32-bit flag: 0 big-endian, anything else little-endian.</summary>
    public static void pbproc_set_little_endian(int littleEndian) => Codec.LittleEndian = littleEndian != 0;

    /// <summary>The flag byte written at byte 0 and expected there.</summary>
    public static void pbproc_set_expected_flag(byte flag) => Codec.ExpectedFlag = flag;

    /// <summary>Whether the encoder compresses bodies.</summary>
    public static void pbproc_set_encode_compress(bool compress) => Codec.Compress = compress;

    /// <summary>Compression as the library's 32-bit flag: 0 off, anything else on.</summary>
    public static void pbproc_set_encode_compress(int compress) => Codec.Compress = compress != 0;

    /// <summary>The magic code of header byte 3 (seven bits).</summary>
    public static void pbproc_set_magic_code(byte code) => Codec.MagicCode = code;
}
