/*
 * Makes the Java File object for a path, which creates nothing on disk.
 */
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>java.io.File for a path.</summary>
public sealed class AndroidIoFile(string path)
{
    public JavaObject Jobject { get; } = new("java.io.File", path ?? throw new ArgumentNullException(nameof(path)));
}
