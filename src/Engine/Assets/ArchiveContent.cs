using System.IO.Compression;

namespace Engine;

/// <summary>
/// An opened archive zip and its checked index: the declared sizes are held to the archive limits at open, and
/// every entry is checked against its size and CRC-32 as it is read. Opening may run on a worker thread; reading entries happens
/// on the main thread only (the zip reader is not thread-safe).
/// </summary>
internal sealed class ArchiveContent : IDisposable
{
    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries;

    private ArchiveContent(ZipArchive zip, Dictionary<string, ZipArchiveEntry> entries, ArchiveIndex index)
    {
        _zip = zip;
        _entries = entries;
        Index = index;
    }

    public ArchiveIndex Index { get; }

    /// <summary>Opens archive bytes; throws <see cref="InvalidDataException"/> saying what is wrong with them.</summary>
    public static ArchiveContent Open(byte[] bytes) => Open(bytes, bytes?.Length ?? 0);

    /// <summary>Opens the first <paramref name="length"/> bytes of a buffer, which must stay unchanged while the archive is open.</summary>
    public static ArchiveContent Open(byte[] bytes, int length)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, bytes.Length);
        if (length == 0) throw new InvalidDataException("the data is empty");
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(bytes, 0, length, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"not a zip archive ({e.Message})", e);
        }
        try
        {
            if (zip.Entries.Count > ArchiveLimits.MaxEntries)
                throw new InvalidDataException($"more than {ArchiveLimits.MaxEntries} entries");
            ZipEntryReader.CheckDeclaredSizes(zip.Entries, ArchiveLimits.MaxTotalBytes);
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var e in zip.Entries) entries.TryAdd(e.FullName, e);
            if (!entries.TryGetValue(ArchiveIndex.FileName, out var indexEntry))
                throw new InvalidDataException($"no {ArchiveIndex.FileName} index");
            var index = ArchiveIndex.Parse(Read(indexEntry, ArchiveLimits.MaxIndexBytes));
            foreach (var asset in index.Assets)
            {
                CheckEntry(asset, entries);
                foreach (var sub in asset.SubAssets!) CheckEntry(sub, entries);
            }
            return new ArchiveContent(zip, entries, index);
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    private static void CheckEntry(ArchiveIndexEntry asset, Dictionary<string, ZipArchiveEntry> entries)
    {
        if (asset.Entry is null) return;
        if (!entries.TryGetValue(asset.Entry, out var e))
            throw new InvalidDataException($"the index names the entry '{asset.Entry}' of asset '{asset.Name}', which the zip lacks");
        if (e.Length > ArchiveLimits.MaxEntryBytes)
            throw new InvalidDataException($"the entry '{asset.Entry}' is larger than {ArchiveLimits.MaxEntryBytes} bytes");
    }

    /// <summary>The bytes of an entry the index names; throws <see cref="InvalidDataException"/> when they cannot be read.</summary>
    public byte[] ReadEntry(string entryName)
    {
        if (!_entries.TryGetValue(entryName, out var e)) throw new InvalidDataException($"no entry '{entryName}'");
        return Read(e, ArchiveLimits.MaxEntryBytes);
    }

    /// <summary>An entry's bytes, checked against its declared size and CRC-32.</summary>
    private static byte[] Read(ZipArchiveEntry entry, long limit) => ZipEntryReader.ReadAll(entry, limit);

    public void Dispose() => _zip.Dispose();
}
