using System.IO.Compression;

namespace Tools.Tests.Packer;

/// <summary>Damages packer-built archives: copies a zip with entries dropped or replaced.</summary>
public static class ZipSurgery
{
    public static byte[] Rewrite(byte[] zipBytes, Func<string, byte[], byte[]?> change)
    {
        using var input = new ZipArchive(new MemoryStream(zipBytes), ZipArchiveMode.Read);
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var e in input.Entries)
            {
                using var s = e.Open();
                using var copy = new MemoryStream();
                s.CopyTo(copy);
                var replaced = change(e.FullName, copy.ToArray());
                if (replaced is null) continue;
                using var w = zip.CreateEntry(e.FullName).Open();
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
        return Engine.ArchiveIndex.Parse(copy.ToArray()).Assets.Single(a => a.Name == assetName).Entry!;
    }
}
