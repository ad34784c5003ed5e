/*
 * Runs FileReplace, and Preferences on top of it, against a FullDisk that limits the space in a
 * temporary folder. Each test case gets its own folder, made in the constructor and deleted in
 * Dispose. The checks then read the folder back: the stored content shows which version survived,
 * and Names shows any leftover file.
 */
using TestSupport;

namespace Engine.Tests.Core;

/// <summary>Replacing stored files on a disk that fills up: the old file stays whole and no temporary is left.</summary>
[Collection(FullDiskCollection.Name)]
public sealed class FileReplaceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "replace-" + Guid.NewGuid().ToString("N"));

    public FileReplaceTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Sorted because Directory.GetFiles promises no order.
    /// </summary>
    private string[] Names => Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// The largest budget, 4 &lt;&lt; 20, is 4,194,304 bytes, still short of the 6,000,000 written,
    /// so the write must fail at each size.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(4 << 20)]
    public void A_write_that_does_not_fit_leaves_the_old_file_and_no_temporary(long free)
    {
        string path = Path.Combine(_folder, "stored.bin");
        byte[] old = new byte[850];
        new Random(8).NextBytes(old);
        File.WriteAllBytes(path, old);

        using (new FullDisk(_folder, free))
            Assert.Throws<IOException>(() => FileReplace.WriteAllBytes(path, new byte[6_000_000]));

        Assert.Equal(old, File.ReadAllBytes(path));
        Assert.Equal(["stored.bin"], Names);
    }

    [Fact]
    public void A_write_that_fits_replaces_the_file_whole()
    {
        string path = Path.Combine(_folder, "stored.txt");
        File.WriteAllText(path, "old");
        // The new text takes 8 bytes in UTF-8 and so fits into 10.
        using (var disk = new FullDisk(_folder, 10))
        {
            FileReplace.WriteAllText(path, "new text");
            Assert.Equal(1, disk.Opened);
        }
        Assert.Equal("new text", File.ReadAllText(path));
        Assert.Equal(["stored.txt"], Names);
    }

    [Fact]
    public void Preferences_saved_on_a_full_disk_keep_the_last_saved_values_and_leave_no_temporary()
    {
        // All three runtimes share these options, so each later one starts on the file the earlier
        // one left.
        var options = new RuntimeOptions { Clock = new ManualClock(), PersistentDataPath = _folder };
        using (TestRuntime.Start(options))
        {
            Preferences.SetString("kept", "first");
            Preferences.Save();
        }
        Log.EchoToConsole = false;
        // The runtime is disposed before the FullDisk, so whatever it writes while stopping still
        // meets the limit.
        using (new FullDisk(_folder, 1000))
        using (TestRuntime.Start(options))
        {
            Preferences.SetString("kept", new string('x', 100_000));
            // Save must not throw here, although the 100,000 characters cannot fit into 1000
            // bytes.
            Preferences.Save();
            Assert.Equal([Preferences.FileName], Names);
        }
        Log.EchoToConsole = true;
        // A fresh runtime has to take the value from the file, not from the memory of the one that
        // failed to save.
        using (TestRuntime.Start(options))
            Assert.Equal("first", Preferences.GetString("kept"));
        Assert.Equal([Preferences.FileName], Names);
    }
}
