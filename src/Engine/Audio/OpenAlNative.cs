/*
 * Binds the native functions that open, run, read and close a capture device, plus the queries for
 * device names and waiting samples. Handles are raw pointers, 0 meaning the open failed, and the
 * caller must close what it opens. The library is loaded on first use, so a missing one surfaces
 * there as DllNotFoundException.
 */
using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>The OpenAL Soft capture calls the microphone uses (Debian's libopenal1).</summary>
internal static unsafe partial class OpenAlNative
{
    private const string Library = "libopenal.so.1";

    public const int FormatMono16 = 0x1101;
    public const int CaptureDeviceSpecifier = 0x310;
    public const int CaptureDefaultDeviceSpecifier = 0x311;
    public const int CaptureSamples = 0x312;

    /// <summary>
    /// Returns a raw pointer because the device list holds several NUL-terminated names;
    /// marshalling to string would stop at the first.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "alcGetString")]
    public static partial byte* GetString(nint device, int param);

    [LibraryImport(Library, EntryPoint = "alcCaptureOpenDevice", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint CaptureOpenDevice(string? name, uint frequency, int format, int bufferSamples);

    /// <summary>
    /// The native boolean is one byte, hence the U1 return marshalling.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "alcCaptureCloseDevice")]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool CaptureCloseDevice(nint device);

    [LibraryImport(Library, EntryPoint = "alcCaptureStart")]
    public static partial void CaptureStart(nint device);

    [LibraryImport(Library, EntryPoint = "alcCaptureStop")]
    public static partial void CaptureStop(nint device);

    [LibraryImport(Library, EntryPoint = "alcCaptureSamples")]
    public static partial void CaptureSamplesRead(nint device, void* buffer, int samples);

    [LibraryImport(Library, EntryPoint = "alcGetIntegerv")]
    public static partial void GetIntegerv(nint device, int param, int size, int* values);

    [LibraryImport(Library, EntryPoint = "alcGetError")]
    public static partial int GetError(nint device);
}
