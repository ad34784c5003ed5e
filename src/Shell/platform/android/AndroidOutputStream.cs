/*
 * Base of the stream wrappers: guarantees a non-null Java stream, which AndroidBitmap.compress
 * writes to, and forwards close.
 */
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>java.io.OutputStream.</summary>
public class AndroidOutputStream(JavaObject jobject)
{
    public JavaObject Jobject { get; } = jobject ?? throw new ArgumentNullException(nameof(jobject));

    public void close() => Jobject.Call("close");
}
