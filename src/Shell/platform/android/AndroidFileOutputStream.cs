/*
 * Opens a Java file stream for an AndroidIoFile; the null check sits in the base argument, so it
 * runs before Java is called.
 */
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>java.io.FileOutputStream on a file.</summary>
public sealed class AndroidFileOutputStream(AndroidIoFile file)
    : AndroidOutputStream(new JavaObject("java.io.FileOutputStream", (file ?? throw new ArgumentNullException(nameof(file))).Jobject))
{
    public void flush() => Jobject.Call("flush");
}
