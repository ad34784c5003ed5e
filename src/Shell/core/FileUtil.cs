using System.IO.Compression;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Core;

/// <summary>
/// Byte-file and zip operations for the scripts under the persistent data folder (relative paths are joined as
/// P + "/" + path). Paths that would leave the app's folders are refused with an error line. Main thread only.
/// </summary>
[LuaClass("FileUtil")]
public class FileUtil
{
    /// <summary>
    /// Creates or replaces the file with all the bytes, making its folder when missing; false when the folder
    /// cannot be made or the path is refused. Write errors go to the caller, and leave the old file as it was.
    /// </summary>
    public static bool WriteBytesFile(string path, byte[] bytes)
    {
        string? full = PathGuard.ForWrite(path, nameof(WriteBytesFile), alwaysJoin: true);
        if (full is null) return false;
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        // Beside and moved over: a failed write (a full disk) leaves the old file whole.
        FileReplace.WriteAllBytes(full, bytes ?? []);
        return true;
    }

    /// <summary>All bytes of the file; a missing or unreadable file throws; a refused path gives null.</summary>
    public static byte[]? ReadBytesFile(string path)
    {
        string? full = PathGuard.ForRead(path, nameof(ReadBytesFile), alwaysJoin: true);
        return full is null ? null : File.ReadAllBytes(full);
    }

    /// <summary>Whether the file exists (no cache).</summary>
    public static bool CheckFileExist(string path)
    {
        string? full = PathGuard.ForRead(path, nameof(CheckFileExist), alwaysJoin: true);
        return full is not null && File.Exists(full);
    }

    /// <summary>The file's length in bytes; a missing file or one of 2 GiB or more throws; a refused path gives -1.</summary>
    public static int GetFileSize(string path)
    {
        string? full = PathGuard.ForRead(path, nameof(GetFileSize));
        if (full is null) return -1;
        long length = new FileInfo(full).Length;
        if (length > int.MaxValue)
            throw new IOException($"The file '{path}' is {length} bytes long, more than a 32-bit size can tell.");
        return (int)length;
    }

    /// <summary>
    /// Zips the folder recursively, empty folders included, into the zip file (replaced, only once the new zip is
    /// whole, when present); errors, a refused path among them, go to the caller. A zip file inside the folder is
    /// refused: it would have to hold itself.
    /// </summary>
    public static void PackFiles(string zipFile, string folder)
    {
        string source = PathGuard.ForRead(folder, nameof(PackFiles)) ?? throw Refused(folder);
        string target = PathGuard.ForWrite(zipFile, nameof(PackFiles)) ?? throw Refused(zipFile);
        if (PathGuard.IsInside(target, source))
            throw new IOException($"The zip '{zipFile}' lies inside the folder '{folder}' it would pack.");
        FileReplace.Write(target, output => ZipFile.CreateFromDirectory(source, output, CompressionLevel.Optimal, includeBaseDirectory: false));
    }

    /// <summary>
    /// Unpacks every entry of the zip into the folder (folder text and entry name joined as they are, so the folder
    /// ends with '/'), all or nothing: see <see cref="ZipUnpacker"/>. Any error is logged and gives false, and the
    /// folder is left as it was.
    /// </summary>
    public static bool UnpackFiles(string zipFile, string folder) => UnpackFiles(zipFile, folder, null);

    /// <summary>As <see cref="UnpackFiles(string, string)"/>, telling <paramref name="entryWritten"/> the count of
    /// entries staged so far (on the calling thread), so that a long unpack can show its progress.</summary>
    [LuaHidden]
    public static bool UnpackFiles(string zipFile, string folder, Action<int>? entryWritten)
    {
        string? zipPath = PathGuard.ForRead(zipFile, nameof(UnpackFiles));
        string? folderPath = PathGuard.ForWrite(folder, nameof(UnpackFiles));
        if (zipPath is null || folderPath is null) return false;
        try
        {
            using var archive = ZipFile.OpenRead(zipPath);
            new ZipUnpacker(folder, folderPath, entryWritten).Unpack(archive);
            return true;
        }
        catch (Exception e)
        {
            // The zip's own messages ("End of Central Directory record could not be found.") do not say which zip.
            Log.Error($"UnpackFiles {zipFile}: {e.Message}");
            return false;
        }
    }

    private static UnauthorizedAccessException Refused(string? path) =>
        new($"The path '{path}' lies outside the app's folders.");
}
