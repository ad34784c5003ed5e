using System.Text;

namespace Engine;

/// <summary>
/// Replaces a stored file whole or not at all: the new bytes go to a temporary file beside it, are flushed to the
/// disk and only then moved over the old file. A failure (a full disk, a missing right) leaves the old file as it
/// was and removes the temporary file, then throws to the caller. Any thread; one writer per path at a time.
/// </summary>
public static class FileReplace
{
    /// <summary>Ending of the temporary file beside the target while it is being written.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Opens the temporary file for writing, replacing any left by a killed run. The disk seam: tests put a disk
    /// here that fills up.
    /// </summary>
    public static Func<string, Stream> OpenTemporary { get; set; } = OpenOnDisk;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, stream => stream.Write(bytes));
    }

    /// <summary>Replaces <paramref name="path"/> with the UTF-8 bytes of <paramref name="text"/> (no byte-order mark).</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Replaces <paramref name="path"/> with what <paramref name="write"/> puts into the stream it is given.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        string temporary = path + TemporarySuffix;
        try
        {
            using (var stream = OpenTemporary(temporary))
            {
                write(stream);
                if (stream is FileStream file)
                    file.Flush(flushToDisk: true);
                else
                    stream.Flush();
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The first failure is the one worth reporting; a stray temporary is replaced by the next write.
        }
    }

    private static Stream OpenOnDisk(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 64 * 1024);
}
