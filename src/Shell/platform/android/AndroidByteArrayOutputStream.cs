using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>java.io.ByteArrayOutputStream, a new one per wrapper.</summary>
public sealed class AndroidByteArrayOutputStream() : AndroidOutputStream(new JavaObject("java.io.ByteArrayOutputStream"))
{
    public byte[] toByteArray() => Jobject.Call<byte[]>("toByteArray");
}
