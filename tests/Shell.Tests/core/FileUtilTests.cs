/*
 * Exercises FileUtil and PathUtil on real files, with the data folder of a TestRuntime as the
 * permitted place and a second temporary folder that the calls must leave alone. xUnit builds a
 * new instance for each test, so the constructor prepares both folders and Dispose clears up after
 * that one test. The tests separate two kinds of failure: a missing file throws, while a forbidden
 * path gives false, null or -1, or an exception from PackFiles, along with a logged error.
 * LogCapture is opened ahead of the calls whose errors are counted.
 */
using System.IO.Compression;
using Engine;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class FileUtilTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime is already up when the
    /// constructor reads its data path.
    /// </summary>
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly string _p;
    private readonly string _outside;

    public FileUtilTests()
    {
        _p = _rt.PersistentDataPath;
        // The GUID keeps runs apart, which matters because a test asserts the exact contents of
        // this folder.
        _outside = Path.Combine(Path.GetTempPath(), "shell-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_outside);
    }

    public void Dispose()
    {
        _rt.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    private string Outside(string name) => Path.Combine(_outside, name);

    private string MakeZip(params (string Name, string? Text)[] entries)
    {
        // Asks the running runtime for its folder instead of using _p, because the shipped-folder
        // test starts a second runtime with another data folder and the zip must follow it.
        string zip = Application.PersistentDataPath + "/in-" + Guid.NewGuid().ToString("N") + ".zip";
        // ZipArchive writes its central directory when disposed, so this block has to end before
        // the path is handed out.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
            foreach (var (name, text) in entries)
            {
                var entry = archive.CreateEntry(name);
                // A null text leaves the entry without content, which together with a name such as
                // "dir/" makes a folder entry.
                if (text is null) continue;
                // In Create mode one entry must be closed before the next is begun; the using
                // declaration closes it at the end of each pass.
                using var w = new StreamWriter(entry.Open());
                w.Write(text);
            }
        return zip;
    }

    // ---- Byte files ---------------------------------------------------------------------------------

    [Fact]
    public void WriteBytesFile_makes_the_folder_and_reads_back()
    {
        Assert.True(FileUtil.WriteBytesFile("new/sub/data.bin", [1, 2, 3]));
        // Reading through File as well catches a write and a read that agree with each other on a
        // wrong place.
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(_p + "/new/sub/data.bin"));
        Assert.Equal(new byte[] { 1, 2, 3 }, FileUtil.ReadBytesFile("new/sub/data.bin"));
        Assert.True(FileUtil.CheckFileExist("new/sub/data.bin"));
        Assert.False(FileUtil.CheckFileExist("new/sub/none.bin"));
        Assert.Equal(3, FileUtil.GetFileSize(_p + "/new/sub/data.bin"));
    }

    [Fact]
    public void Rooted_names_given_as_relative_paths_stay_under_the_data_folder()
    {
        // Path.Combine drops its first part when the second is rooted, so a leading slash must not
        // reach it unchanged: "/inner.bin" has to land in the data folder.
        Assert.True(FileUtil.WriteBytesFile("/inner.bin", [9]));
        Assert.True(File.Exists(_p + "/inner.bin"));
    }

    [Fact]
    public void Missing_files_are_errors_to_the_caller()
    {
        Assert.Throws<FileNotFoundException>(() => FileUtil.ReadBytesFile("none.bin"));
        Assert.Throws<FileNotFoundException>(() => FileUtil.GetFileSize(_p + "/none.bin"));
    }

    [Fact]
    public void Pack_and_unpack_round_trip_with_empty_folders()
    {
        // No file implies this folder, so it survives the round trip only if the zip carries an
        // entry for it.
        Directory.CreateDirectory(_p + "/src/empty");
        Directory.CreateDirectory(_p + "/src/a");
        File.WriteAllText(_p + "/src/a/x.txt", "hello");
        File.WriteAllText(_p + "/src/top.txt", "top");
        FileUtil.PackFiles(_p + "/out.zip", _p + "/src");

        Assert.True(FileUtil.UnpackFiles(_p + "/out.zip", _p + "/dst/"));
        Assert.Equal("hello", File.ReadAllText(_p + "/dst/a/x.txt"));
        Assert.Equal("top", File.ReadAllText(_p + "/dst/top.txt"));
        Assert.True(Directory.Exists(_p + "/dst/empty"));
    }

    [Theory]
    [InlineData("/src/self.zip")]
    [InlineData("/src/a/deeper.zip")]
    public void Packing_into_the_folder_being_packed_is_refused_and_an_older_zip_there_stays(string zip)
    {
        Directory.CreateDirectory(_p + "/src/a");
        File.WriteAllText(_p + "/src/a/x.txt", "hello");
        File.WriteAllText(_p + zip, "an older file");

        // The target lies within the source folder, directly or one level down, so the zip would
        // be among the files it packs. The refusal must come before the older file is touched.
        Assert.Throws<IOException>(() => FileUtil.PackFiles(_p + zip, _p + "/src"));

        Assert.Equal("an older file", File.ReadAllText(_p + zip));
        Assert.False(File.Exists(_p + zip + FileReplace.TemporarySuffix));
    }

    [Fact]
    public void Unpack_of_a_damaged_zip_logs_and_answers_false()
    {
        File.WriteAllText(_p + "/bad.zip", "not a zip");
        using var log = new LogCapture();
        Assert.False(FileUtil.UnpackFiles(_p + "/bad.zip", _p + "/dst/"));
        Assert.NotEmpty(log.Errors);
    }

    // ---- Confinement --------------------------------------------------------------------------------

    public static TheoryData<string> EscapingRelativePaths => new()
    {
        "../escape.bin",
        "a/../../escape.bin",
        "./../../escape.bin",
        "a/b/../../../escape.bin",
    };

    [Theory]
    [MemberData(nameof(EscapingRelativePaths))]
    public void Relative_paths_that_leave_the_data_folder_are_refused(string path)
    {
        using var log = new LogCapture();
        // Where the write would land if the dots were followed: "a/../../escape.bin" resolves to
        // escape.bin beside the data folder.
        string target = Path.GetFullPath(Path.Combine(_p, path));
        Assert.False(FileUtil.WriteBytesFile(path, [1]));
        Assert.False(File.Exists(target));
        Assert.Null(FileUtil.ReadBytesFile(path));
        Assert.False(FileUtil.CheckFileExist(path));
        // One error each from the write, the read and the existence check.
        Assert.Equal(3, log.Errors.Count(e => e.Contains("refused", StringComparison.Ordinal)));
        // Checks the test data itself: a path resolving inside the data folder would prove nothing
        // about confinement.
        Assert.False(target.StartsWith(_p + "/", StringComparison.Ordinal));
    }

    [Fact]
    public void Absolute_paths_outside_the_app_folders_are_refused()
    {
        File.WriteAllText(Outside("secret.txt"), "x");
        using var log = new LogCapture();
        Assert.Equal(-1, FileUtil.GetFileSize(Outside("secret.txt")));
        Assert.False(PathUtil.EnsureDirectory(Outside("made")));
        Assert.False(PathUtil.Exists(Outside("secret.txt")));
        Assert.Throws<UnauthorizedAccessException>(() => FileUtil.PackFiles(Outside("out.zip"), _p));
        Assert.Throws<UnauthorizedAccessException>(() => FileUtil.PackFiles(_p + "/steal.zip", _outside));
        // This zip does not exist, yet the count below needs a "refused" error from the call, so
        // the target folder is judged whether or not the zip is there.
        Assert.False(FileUtil.UnpackFiles(_p + "/none.zip", _outside + "/"));
        Assert.False(File.Exists(_p + "/steal.zip"));
        Assert.Equal(new[] { "secret.txt" }, Directory.GetFileSystemEntries(_outside).Select(Path.GetFileName));
        // Size, ensure, exists, two packs and one unpack make six.
        Assert.Equal(6, log.Errors.Count(e => e.Contains("refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_shipped_folder_may_be_read_but_not_written()
    {
        // Ends the constructor's runtime before another starts. Dispose calls this again after the
        // test, so a second call has to be harmless.
        _rt.Dispose();
        string data = Outside("data"), shipped = Outside("shipped");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(shipped);
        File.WriteAllText(shipped + "/s.txt", "abc");
        // Disposed when the method returns, before Dispose deletes the outside folder that holds
        // both of its folders.
        using var rt = TestRuntime.Start(new RuntimeOptions { Clock = new ManualClock(), PersistentDataPath = data, StreamingAssetsPath = shipped });
        using var log = new LogCapture();

        Assert.Equal(3, FileUtil.GetFileSize(shipped + "/s.txt"));
        Assert.True(PathUtil.Exists(shipped + "/s.txt"));
        Assert.True(FileUtil.UnpackFiles(MakeZip(("a.txt", "x")), data + "/dst/"));
        // With no errors up to here, the two counted at the end belong to the two attempted
        // writes.
        Assert.Empty(log.Errors);

        Assert.False(PathUtil.EnsureDirectory(shipped + "/w"));
        Assert.False(FileUtil.UnpackFiles(MakeZip(("a.txt", "x")), shipped + "/dst/"));
        Assert.Equal(new[] { "s.txt" }, Directory.GetFileSystemEntries(shipped).Select(Path.GetFileName));
        Assert.Equal(2, log.Errors.Count());
    }

    public static TheoryData<string> EscapingEntries => new()
    {
        "../evil.txt",
        "a/../../evil.txt",
        "/abs-evil.txt",
        "\\abs-evil.txt",
        "C:/evil.txt",
        "sub/../../../evil.txt",
    };

    /// <summary>
    /// Backslash and drive-letter names are ordinary file names on Unix, but they must be refused
    /// there as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(EscapingEntries))]
    public void Zip_entries_that_leave_the_folder_refuse_the_whole_zip(string entryName)
    {
        // The bad entry sits between good ones, so an unpacker that stops on reaching it would
        // already have written first.txt and fail the folder check below.
        string zip = MakeZip(("first.txt", "ok"), (entryName, "evil"), ("last.txt", "ok"));
        string folder = _p + "/unpack/dst/";
        using var log = new LogCapture();

        Assert.False(FileUtil.UnpackFiles(zip, folder));

        Assert.False(Directory.Exists(_p + "/unpack"));
        // From /unpack/dst/, "sub/../../../evil.txt" would land here and "../evil.txt" one folder
        // lower.
        Assert.False(File.Exists(_p + "/evil.txt"));
        Assert.False(File.Exists(_p + "/unpack/evil.txt"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_folder_without_its_trailing_slash_does_not_let_entries_land_beside_it()
    {
        string zip = MakeZip(("a.txt", "x"));
        // Joined as plain text, "/dst" and "a.txt" give "/dsta.txt", a file beside the folder; the
        // call must answer false instead.
        Assert.False(FileUtil.UnpackFiles(zip, _p + "/dst"));
        Assert.False(File.Exists(_p + "/dsta.txt"));
    }

    [Fact]
    public void Entries_that_stay_inside_after_resolving_dots_are_unpacked()
    {
        // "a/../b.txt" resolves to b.txt inside the target, so dots alone are no ground for
        // refusal; the resolved place decides.
        string zip = MakeZip(("a/../b.txt", "b"), ("dir/", null), ("dir/c.txt", "c"));
        Assert.True(FileUtil.UnpackFiles(zip, _p + "/dst/"));
        Assert.Equal("b", File.ReadAllText(_p + "/dst/b.txt"));
        Assert.Equal("c", File.ReadAllText(_p + "/dst/dir/c.txt"));
    }

    [Fact]
    public void Archive_names_that_leave_the_folders_are_not_searched_outside()
    {
        // The file exists, so the search fails because of where the path leads and not because
        // there is nothing to find.
        File.WriteAllText(Outside("x.zbk"), "x");
        string rel = Path.GetRelativePath(_p + "/1006/android", Outside("x.zbk"));
        using var log = new LogCapture();
        string path = PathUtil.GetAssetBundleFilePath(rel);
        Assert.Equal("", path);
        Assert.Single(log.Errors, e => e.Contains("refused", StringComparison.Ordinal));
    }
}
