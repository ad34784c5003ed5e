/*
 * Holds only a path string and asks the desktop file system anew on each call, so making an object
 * neither checks nor creates anything.
 */
namespace JavaSide.Java;

/// <summary>java.io.File: a path; the streams and folders behind it are the desktop's.</summary>
public sealed class JavaFile
{
    public const string JavaName = "java.io.File";

    public JavaFile(string pathname)
    {
        ArgumentNullException.ThrowIfNull(pathname);
        Path = pathname;
    }

    public JavaFile(JavaFile parent, string child)
        : this(System.IO.Path.Combine(parent?.Path ?? throw new ArgumentNullException(nameof(parent)), child))
    {
    }

    internal string Path { get; }

    public string getAbsolutePath() => System.IO.Path.GetFullPath(Path);

    public bool exists() => File.Exists(Path) || Directory.Exists(Path);

    public bool mkdirs()
    {
        // False means the folder was already there; a failure to create it throws from the next
        // line instead.
        if (Directory.Exists(Path)) return false;
        Directory.CreateDirectory(Path);
        return true;
    }
}
