using System.Runtime.InteropServices;

namespace Engine.Speech;

/// <summary>Owns one native bit buffer; freed by <see cref="Dispose"/> (no finalizer calls native code).</summary>
internal sealed unsafe class SpeexBits : IDisposable
{
    public SpeexBits()
    {
        Handle = (nint)NativeMemory.AllocZeroed(SpeexNative.BitsSize);
        SpeexNative.BitsInit(Handle);
    }

    /// <summary>The native buffer; zero after dispose.</summary>
    public nint Handle { get; private set; }

    public void Dispose()
    {
        if (Handle == 0) return;
        SpeexNative.BitsDestroy(Handle);
        NativeMemory.Free((void*)Handle);
        Handle = 0;
    }
}
