/*
 * Declares the P/Invoke calls into libspeex, plus the request numbers passed to its ctl functions.
 * SpeexLibrary calls LibCtl and LibGetMode first, and the mode handle it returns feeds
 * EncoderInit. An encoder state and a bits block then work together: frames are encoded into the
 * bits, and the bits are written out as one packet. Handles are plain nint values with no
 * finalizer, so each init must be paired by its owner with the matching destroy.
 */
using System.Runtime.InteropServices;

namespace Engine.Speech;

/// <summary>
/// The few libspeex entry points the codec uses. The library is Debian's libspeex1; its
/// <c>SpeexBits</c> is 48 bytes on x64 and is kept in unmanaged memory by its owner.
/// </summary>
internal static unsafe partial class SpeexNative
{
    /// <summary>
    /// The name is resolved at the first call, not at startup, which is why SpeexLibrary can catch
    /// DllNotFoundException around its first calls.
    /// </summary>
    private const string Library = "libspeex.so.1";

    /// <summary>
    /// The owner must allocate at least this much before BitsInit, which fills in the struct's
    /// fields; a smaller block would be overrun.
    /// </summary>
    public const int BitsSize = 48;
    public const int ModeNarrowband = 0;

    // Encoder and decoder requests.
    public const int SetEnhancement = 0;
    public const int GetFrameSize = 3;
    public const int SetQuality = 4;

    // Library requests.
    public const int LibGetMajorVersion = 1;

    [LibraryImport(Library, EntryPoint = "speex_lib_get_mode")]
    public static partial nint LibGetMode(int mode);

    /// <summary>
    /// The library writes its answer through value; SpeexLibrary presets its variable to 0, so an
    /// unanswered request fails the version check.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "speex_lib_ctl")]
    public static partial int LibCtl(int request, void* value);

    [LibraryImport(Library, EntryPoint = "speex_encoder_init")]
    public static partial nint EncoderInit(nint mode);

    [LibraryImport(Library, EntryPoint = "speex_encoder_destroy")]
    public static partial void EncoderDestroy(nint state);

    [LibraryImport(Library, EntryPoint = "speex_encoder_ctl")]
    public static partial int EncoderCtl(nint state, int request, void* value);

    /// <summary>
    /// Reads one whole frame from input and appends it to bits, so several frames can share a
    /// packet.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "speex_encode_int")]
    public static partial int EncodeInt(nint state, short* input, nint bits);

    [LibraryImport(Library, EntryPoint = "speex_decoder_init")]
    public static partial nint DecoderInit(nint mode);

    [LibraryImport(Library, EntryPoint = "speex_decoder_destroy")]
    public static partial void DecoderDestroy(nint state);

    [LibraryImport(Library, EntryPoint = "speex_decoder_ctl")]
    public static partial int DecoderCtl(nint state, int request, void* value);

    /// <summary>
    /// Writes one whole frame, so output needs room for 160 samples in narrowband.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "speex_decode_int")]
    public static partial int DecodeInt(nint state, nint bits, short* output);

    [LibraryImport(Library, EntryPoint = "speex_bits_init")]
    public static partial void BitsInit(nint bits);

    [LibraryImport(Library, EntryPoint = "speex_bits_destroy")]
    public static partial void BitsDestroy(nint bits);

    /// <summary>
    /// Empties the bits before a new packet; otherwise the previous packet's frames would be
    /// written again.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "speex_bits_reset")]
    public static partial void BitsReset(nint bits);

    [LibraryImport(Library, EntryPoint = "speex_bits_read_from")]
    public static partial void BitsReadFrom(nint bits, byte* bytes, int length);

    /// <summary>
    /// Returns the number of bytes written, at most maxBytes.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "speex_bits_write")]
    public static partial int BitsWrite(nint bits, byte* bytes, int maxBytes);

    [LibraryImport(Library, EntryPoint = "speex_bits_remaining")]
    public static partial int BitsRemaining(nint bits);

    [LibraryImport(Library, EntryPoint = "speex_bits_advance")]
    public static partial void BitsAdvance(nint bits, int count);
}
