using System.IO.Compression;
using Engine;

namespace Shell.Core;

/// <summary>
/// All-or-nothing unpacking of a zip into a folder: every entry is checked before anything is written, the bytes are
/// counted as they come out against the per-entry and total limits of <see cref="CoreSettings"/> and checked
/// against their CRC-32, and the entries land in a fresh folder beside the target that is moved into place only when
/// every entry succeeded. A failure leaves the target as it was.
/// </summary>
internal sealed class ZipUnpacker
{
    private const int CopyBufferSize = 2048;

    private readonly string _folderText;
    private readonly string _target;
    private readonly string _textRoot;
    private readonly List<(ZipArchiveEntry Entry, string Relative, bool IsFolder)> _plan = new();
    private readonly Action<int>? _entryWritten;

    /// <param name="folderText">The folder as the caller wrote it (joined to entry names as they are).</param>
    /// <param name="target">Its real path, already confined by <see cref="PathGuard"/>.</param>
    /// <param name="entryWritten">Called with the count of entries written so far, on the unpacking thread.</param>
    public ZipUnpacker(string folderText, string target, Action<int>? entryWritten = null)
    {
        _entryWritten = entryWritten;
        _folderText = folderText;
        _target = Path.TrimEndingDirectorySeparator(target);
        _textRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(PathGuard.Joined(folderText)));
    }

    /// <summary>Unpacks <paramref name="archive"/>; throws <see cref="InvalidDataException"/> or an I/O error saying why not.</summary>
    public void Unpack(ZipArchive archive)
    {
        if (archive.Entries.Count > ArchiveLimits.MaxEntries)
            throw new InvalidDataException($"The zip lists more than {ArchiveLimits.MaxEntries} entries.");
        foreach (var entry in archive.Entries) Plan(entry);
        CheckDeclaredSizes(archive);
        CheckTree();
        CheckTargets();

        string staging = StagingFolder();
        try
        {
            Directory.CreateDirectory(staging);
            Write(staging);
            MoveIntoPlace(staging);
        }
        finally
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        }
    }

    /// <summary>Records the entry's place below the target; refuses names that leave it.</summary>
    private void Plan(ZipArchiveEntry entry)
    {
        string name = entry.FullName;
        bool rooted = name.StartsWith('/') || name.StartsWith('\\') || (name.Length >= 2 && name[1] == ':');
        string joined = Path.TrimEndingDirectorySeparator(Path.GetFullPath(PathGuard.Joined(_folderText + name)));
        string relative = Path.GetRelativePath(_textRoot, joined);
        if (rooted || relative == "." || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || Path.IsPathRooted(relative))
        {
            if (!rooted && relative == "." && name.EndsWith('/')) return; // the folder itself
            throw new InvalidDataException($"The zip entry '{name}' would land outside the folder '{_folderText}'.");
        }
        _plan.Add((entry, relative, name.EndsWith('/')));
    }

    /// <summary>
    /// Refuses a zip whose headers already declare more than the limits allow, before a byte is written; the bytes
    /// are still counted as they come out, for zips whose headers lie.
    /// </summary>
    private static void CheckDeclaredSizes(ZipArchive archive)
    {
        long perEntry = CoreSettings.UnpackMaxEntryBytes;
        foreach (var entry in archive.Entries)
            if (entry.Length > perEntry)
                throw new InvalidDataException($"the entry '{entry.FullName}' declares {entry.Length} bytes, more than the limit of {perEntry}");
        ZipEntryReader.CheckDeclaredSizes(archive.Entries, CoreSettings.UnpackMaxTotalBytes);
    }

    /// <summary>Refuses two entries of one name and a file that another entry needs as a folder ("a.txt", then "a.txt/x").</summary>
    private void CheckTree()
    {
        var files = new HashSet<string>(StringComparer.Ordinal);
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (entry, relative, isFolder) in _plan)
        {
            if (isFolder)
            {
                folders.Add(relative);
                continue;
            }
            if (!files.Add(relative))
                throw new InvalidDataException($"The zip holds the entry '{entry.FullName}' twice.");
        }
        foreach (var (_, relative, _) in _plan)
            foreach (string parent in Parents(relative))
            {
                if (files.Contains(parent))
                    throw new InvalidDataException($"The zip entry '{relative}' needs '{parent}' as a folder, but it is a file of the zip.");
                folders.Add(parent);
            }
        foreach (string file in files)
            if (folders.Contains(file))
                throw new InvalidDataException($"The zip entry '{file}' is both a file and a folder.");
    }

    /// <summary>Refuses before writing anything when the target's own files or links would get in the way.</summary>
    private void CheckTargets()
    {
        foreach (var (entry, relative, isFolder) in _plan)
        {
            string destination = Path.Join(_target, relative);
            if (!PathGuard.IsInside(destination, _target))
                throw new InvalidDataException($"The zip entry '{entry.FullName}' would land outside the folder '{_folderText}' through a link.");
            foreach (string parent in Parents(relative))
                if (File.Exists(Path.Join(_target, parent)))
                    throw new InvalidDataException($"The zip entry '{entry.FullName}' needs '{parent}' as a folder, but the target holds a file there.");
            if (isFolder ? File.Exists(destination) : Directory.Exists(destination))
                throw new InvalidDataException($"The zip entry '{entry.FullName}' clashes with what the target holds at '{relative}'.");
        }
    }

    /// <summary>Writes every entry below the staging folder, counting bytes against the limits.</summary>
    private void Write(string staging)
    {
        long perEntry = CoreSettings.UnpackMaxEntryBytes, left = CoreSettings.UnpackMaxTotalBytes;
        var buffer = new byte[CopyBufferSize];
        int written = 0;
        foreach (var (entry, relative, isFolder) in _plan)
        {
            string path = Path.Join(staging, relative);
            if (isFolder)
            {
                Directory.CreateDirectory(path);
                _entryWritten?.Invoke(++written);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (entry.Length > left)
                throw new InvalidDataException($"The zip unpacks to more than {CoreSettings.UnpackMaxTotalBytes} bytes in all.");
            using var output = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            left -= ZipEntryReader.CopyTo(entry, output, Math.Min(perEntry, left), buffer);
            _entryWritten?.Invoke(++written);
        }
    }

    /// <summary>Moves the staged tree into the target: the whole folder when the target is new, else file by file.</summary>
    private void MoveIntoPlace(string staging)
    {
        if (!Directory.Exists(_target) && !IsBelow(staging, _target))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_target)!);
            Directory.Move(staging, _target);
            return;
        }
        Directory.CreateDirectory(_target);
        foreach (var (_, relative, isFolder) in _plan)
        {
            string from = Path.Join(staging, relative), to = Path.Join(_target, relative);
            if (isFolder)
            {
                Directory.CreateDirectory(to);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Move(from, to, overwrite: true);
        }
    }

    /// <summary>A fresh folder beside the target (inside it when the target is the data folder itself).</summary>
    private string StagingFolder()
    {
        string unique = ".unpack-" + Guid.NewGuid().ToString("N");
        string? parent = Path.GetDirectoryName(_target);
        return parent is not null && PathGuard.IsInside(parent, Application.PersistentDataPath)
            ? Path.Join(parent, "." + Path.GetFileName(_target) + unique)
            : Path.Join(_target, unique);
    }

    private static bool IsBelow(string path, string folder) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static IEnumerable<string> Parents(string relative)
    {
        for (int slash = relative.IndexOf(Path.DirectorySeparatorChar); slash > 0; slash = relative.IndexOf(Path.DirectorySeparatorChar, slash + 1))
            yield return relative[..slash];
    }
}
