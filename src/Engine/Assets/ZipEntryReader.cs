using System.IO.Compression;
using System.IO.Hashing;

namespace Engine;

/// <summary>
/// Reads zip entries without trusting what their headers declare: the bytes that come out are counted against a
/// limit and the declared size, and checked against the entry's CRC-32 once the entry ends. Every refusal is an
/// <see cref="InvalidDataException"/> that names the entry and the reason.
/// </summary>
public static class ZipEntryReader
{
    private const int CopyChunk = 16 * 1024;

    /// <summary>
    /// Checks the declared sizes of a whole zip when it is opened: the sum stays within <paramref name="maxTotal"/>
    /// and no entry past <see cref="ArchiveLimits.RatioFreeBytes"/> claims more than
    /// <see cref="ArchiveLimits.MaxCompressionRatio"/> times its compressed size.
    /// </summary>
    public static void CheckDeclaredSizes(IEnumerable<ZipArchiveEntry> entries, long maxTotal)
    {
        long total = 0;
        foreach (var e in entries)
        {
            total += e.Length;
            if (total > maxTotal)
                throw new InvalidDataException($"the entries declare more than {maxTotal} bytes in all");
            if (e.Length > ArchiveLimits.RatioFreeBytes && e.Length / Math.Max(e.CompressedLength, 1) > ArchiveLimits.MaxCompressionRatio)
                throw new InvalidDataException(
                    $"the entry '{e.FullName}' declares {e.Length} bytes from {e.CompressedLength}, more than {ArchiveLimits.MaxCompressionRatio} times its compressed size");
        }
    }

    /// <summary>All bytes of the entry; refused when it declares more than <paramref name="limit"/>, differs from its declared size or its CRC-32.</summary>
    public static byte[] ReadAll(ZipArchiveEntry entry, long limit)
    {
        if (entry.Length > limit) throw new InvalidDataException($"the entry '{entry.FullName}' is larger than {limit} bytes");
        var bytes = new byte[entry.Length];
        try
        {
            using var stream = entry.Open();
            stream.ReadExactly(bytes);
            if (stream.ReadByte() >= 0) throw Longer(entry);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException($"the entry '{entry.FullName}' is shorter than its stated size", e);
        }
        catch (IOException e)
        {
            throw Unreadable(entry, e);
        }
        CheckCrc(entry, Crc32.HashToUInt32(bytes));
        return bytes;
    }

    /// <summary>
    /// Copies the entry into <paramref name="output"/>, stopping as soon as more than <paramref name="limit"/> bytes or
    /// more than the declared size come out; gives the count written. A refused entry may leave part of its bytes in
    /// <paramref name="output"/>, so callers write somewhere they can throw away.
    /// </summary>
    public static long CopyTo(ZipArchiveEntry entry, Stream output, long limit, byte[] buffer)
    {
        if (entry.Length > limit) throw new InvalidDataException($"the entry '{entry.FullName}' is larger than {limit} bytes");
        var crc = new Crc32();
        long written = 0;
        try
        {
            using var input = entry.Open();
            int read;
            while ((read = input.Read(buffer, 0, Math.Min(buffer.Length, CopyChunk))) > 0)
            {
                written += read;
                if (written > entry.Length) throw Longer(entry);
                crc.Append(buffer.AsSpan(0, read));
                output.Write(buffer, 0, read);
            }
        }
        catch (IOException e)
        {
            throw Unreadable(entry, e);
        }
        if (written < entry.Length) throw new InvalidDataException($"the entry '{entry.FullName}' is shorter than its stated size");
        CheckCrc(entry, crc.GetCurrentHashAsUInt32());
        return written;
    }

    private static void CheckCrc(ZipArchiveEntry entry, uint actual)
    {
        if (actual != entry.Crc32)
            throw new InvalidDataException($"the entry '{entry.FullName}' fails its CRC-32 check");
    }

    private static InvalidDataException Longer(ZipArchiveEntry entry) =>
        new($"the entry '{entry.FullName}' is longer than its stated size");

    private static InvalidDataException Unreadable(ZipArchiveEntry entry, IOException e) =>
        new($"the entry '{entry.FullName}' cannot be read ({e.Message})", e);
}
