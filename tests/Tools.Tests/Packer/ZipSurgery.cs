/*
 * Produces altered copies of archives so that tests can see how a reader reacts to damage. Rewrite
 * and WithZeros go through ZipArchive and yield well-formed zips with different contents, while
 * FlipByte and SetDeclaredSize patch raw bytes and leave the zip inconsistent. EntryOf turns an
 * asset name into the entry name the others work on. The input array is left unchanged throughout.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tools.Tests.Packer;

/// <summary>Damages packer-built archives: copies a zip with entries dropped or replaced.</summary>
public static class ZipSurgery
{
    /// <summary>
    /// The callback gets each entry's name and uncompressed bytes: null drops the entry, and the
    /// same array keeps its content. Kept entries are compressed again at the given level, so
    /// NoCompression leaves their text findable by FlipByte.
    /// </summary>
    public static byte[] Rewrite(byte[] zipBytes, Func<string, byte[], byte[]?> change, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var input = new ZipArchive(new MemoryStream(zipBytes), ZipArchiveMode.Read);
        using var output = new MemoryStream();
        // The inner scope must end before ToArray, because disposing the ZipArchive writes the
        // central directory; leaveOpen keeps the stream usable afterwards.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var e in input.Entries)
            {
                using var s = e.Open();
                using var copy = new MemoryStream();
                s.CopyTo(copy);
                var replaced = change(e.FullName, copy.ToArray());
                if (replaced is null) continue;
                using var w = zip.CreateEntry(e.FullName, level).Open();
                w.Write(replaced);
            }
        }
        return output.ToArray();
    }

    /// <summary>The zip entry name an asset is stored under, read from the archive's index.</summary>
    public static string EntryOf(byte[] zipBytes, string assetName)
    {
        using var input = new ZipArchive(new MemoryStream(zipBytes), ZipArchiveMode.Read);
        using var s = input.GetEntry(Engine.ArchiveIndex.FileName)!.Open();
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        // Single throws when no asset, or more than one, has the name, so a mistyped name fails
        // here.
        return Engine.ArchiveIndex.Parse(copy.ToArray()).Assets.Single(a => a.Name == assetName).Entry!;
    }

    /// <summary>Adds one entry of <paramref name="size"/> zero bytes (deflated: a few KiB per MiB).</summary>
    public static byte[] WithZeros(byte[] zipBytes, string name, int size)
    {
        // The bytes are written into an empty MemoryStream because one constructed over an array
        // cannot grow, and Update mode has to extend it.
        using var output = new MemoryStream();
        output.Write(zipBytes);
        using (var zip = new ZipArchive(output, ZipArchiveMode.Update, leaveOpen: true))
        {
            using var w = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
            w.Write(new byte[size]);
        }
        return output.ToArray();
    }

    /// <summary>Flips one byte of the first stored occurrence of <paramref name="marker"/>, headers unchanged.</summary>
    public static byte[] FlipByte(byte[] zipBytes, string marker)
    {
        var copy = (byte[])zipBytes.Clone();
        int at = copy.AsSpan().IndexOf(Encoding.UTF8.GetBytes(marker));
        if (at < 0) throw new ArgumentException($"'{marker}' is not stored as is", nameof(marker));
        // Changes one bit, for example 'a' (0x61) to 'A' (0x41). The length stays the same, but
        // the entry's recorded CRC no longer matches its data.
        copy[at] ^= 0x20;
        return copy;
    }

    /// <summary>Rewrites an entry's declared uncompressed size in its local header and its central directory record.</summary>
    public static byte[] SetDeclaredSize(byte[] zipBytes, string name, uint size)
    {
        var copy = (byte[])zipBytes.Clone();
        var nameBytes = Encoding.UTF8.GetBytes(name);
        int patched = 0;
        // 46 is the fixed part of a central directory record, the longer of the two headers, so
        // the bound keeps the reads and writes below inside the array.
        for (int i = 0; i + 46 + nameBytes.Length <= copy.Length; i++)
        {
            uint signature = BinaryPrimitives.ReadUInt32LittleEndian(copy.AsSpan(i));
            // A local header has its name at offset 30 and uncompressed size at 22; a central
            // directory record has them at 46 and 24.
            if (signature == 0x04034b50 && copy.AsSpan(i + 30, nameBytes.Length).SequenceEqual(nameBytes))
            {
                BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(i + 22), size);
                patched++;
            }
            else if (signature == 0x02014b50 && copy.AsSpan(i + 46, nameBytes.Length).SequenceEqual(nameBytes))
            {
                BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(i + 24), size);
                patched++;
            }
        }
        // Expects one match of each kind. Names are compared only over the given length, so a
        // longer entry name that begins with it also counts and ends in this exception.
        if (patched != 2) throw new ArgumentException($"the entry '{name}' was not found in both headers", nameof(name));
        return copy;
    }
}
