/*
 * Writes to a desktop file held open from construction until close; the base class checks the
 * closed state before it calls the overrides here.
 */
namespace JavaSide.Java;

/// <summary>java.io.FileOutputStream on a <see cref="JavaFile"/>: the file is made (or emptied) by the constructor.</summary>
public sealed class FileOutputStream : OutputStream
{
    public new const string JavaName = "java.io.FileOutputStream";

    private readonly FileStream _file;

    public FileOutputStream(JavaFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            _file = new FileStream(file.Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing folder and denied access both surface as the one Java exception, with the
            // .NET error kept as its cause.
            throw new Engine.Java.JavaException("java.io.FileNotFoundException", $"{file.Path}: {e.Message}", e);
        }
    }

    public override void flush() => _file.Flush();

    protected override void Write(byte[] bytes) => _file.Write(bytes);

    protected override void OnClose() => _file.Dispose();
}
