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
    private const int CopyBufferSize = 2048;

    /// <summary>
    /// Creates or overwrites the file with all the bytes, making its folder when missing; false when the folder
    /// cannot be made or the path is refused. Write errors go to the caller.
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
        File.WriteAllBytes(full, bytes ?? []);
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

    /// <summary>Zips the folder recursively, empty folders included, into the zip file (replaced when present); errors go to the caller.</summary>
    public static void PackFiles(string zipFile, string folder)
    {
        string? source = PathGuard.ForRead(folder, nameof(PackFiles));
        string? target = PathGuard.ForWrite(zipFile, nameof(PackFiles));
        if (source is null || target is null) return;
        using var output = File.Create(target);
        ZipFile.CreateFromDirectory(source, output, CompressionLevel.Optimal, includeBaseDirectory: false);
    }

    /// <summary>
    /// Unpacks every entry of the zip into the folder (folder text and entry name joined as they are, so the folder
    /// ends with '/'). Every entry is checked before anything is created: a rooted name or one that resolves outside
    /// the folder refuses the whole zip. Any error is logged and gives false.
    /// </summary>
    public static bool UnpackFiles(string zipFile, string folder)
    {
        string? zipPath = PathGuard.ForRead(zipFile, nameof(UnpackFiles));
        string? folderPath = PathGuard.ForWrite(folder, nameof(UnpackFiles));
        if (zipPath is null || folderPath is null) return false;
        string folderText = PathGuard.Joined(folder);
        try
        {
            using var archive = ZipFile.OpenRead(zipPath);
            string root = PathGuard.FolderPrefix(folderPath);
            foreach (var entry in archive.Entries)
                CheckEntry(entry.FullName, folderText, root);

            Directory.CreateDirectory(folderPath);
            var buffer = new byte[CopyBufferSize];
            foreach (var entry in archive.Entries)
            {
                string name = entry.FullName;
                int slash = name.LastIndexOf('/');
                if (slash > 0) Directory.CreateDirectory(folderText + name[..slash]);
                if (slash == name.Length - 1) continue;
                using var input = entry.Open();
                using var output = File.Create(folderText + name);
                int read;
                while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                    output.Write(buffer, 0, read);
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    private static void CheckEntry(string name, string folderText, string root)
    {
        bool rooted = name.StartsWith('/') || name.StartsWith('\\') || (name.Length >= 2 && name[1] == ':');
        if (rooted || !PathGuard.IsInside(Path.GetFullPath(folderText + name), root))
            throw new InvalidDataException($"The zip entry '{name}' would land outside the folder '{folderText}'.");
    }
}
