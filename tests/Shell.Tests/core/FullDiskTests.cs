/*
 * Stores a small file, repeats the write under a FullDisk limit it cannot fit, then compares the
 * stored bytes and the folder's file names.
 */
using Engine;
using Shell.Core;
using TestSupport;

namespace Shell.Tests.Core;

/// <summary>The scripts' file writes on a full data folder: the stored file stays as it was, no temporary is left.</summary>
[Collection(FullDiskCollection.Name)]
public sealed class FullDiskTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    private string[] Names(string folder) => Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Overwriting_a_small_file_with_more_than_the_disk_holds_fails_and_keeps_the_old_file()
    {
        string folder = Path.Combine(_rt.PersistentDataPath, "save");
        Assert.True(FileUtil.WriteBytesFile("save/slot.bin", new byte[850]));
        byte[] old = File.ReadAllBytes(Path.Combine(folder, "slot.bin"));

        // 4 << 20 is 4,194,304 bytes, too few for the 6,000,000 written here. The block ends
        // before the checks, so they read with the limit lifted.
        using (new FullDisk(_rt.PersistentDataPath, 4 << 20))
            Assert.Throws<IOException>(() => FileUtil.WriteBytesFile("save/slot.bin", new byte[6_000_000]));

        Assert.Equal(old, File.ReadAllBytes(Path.Combine(folder, "slot.bin")));
        Assert.Equal(["slot.bin"], Names(folder));
    }
}
