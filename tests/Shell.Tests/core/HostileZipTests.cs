/*
 * Feeds UnpackFiles archives built in memory and checks what the folders hold afterwards. The
 * constructor fills the target with files and a link named "out" that leads outside, and lowers
 * the static limits in CoreSettings; Dispose puts them back. Make picks a bad archive by name,
 * building it with Zip and, for damaged bytes or false sizes, altering it with ZipSurgery.
 * Snapshot turns a folder tree into a map, so "changes nothing" becomes an equality of two maps.
 * The last tests put links and relative paths to other FileUtil and PathUtil calls.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using Shell.Core;
using Tools.Tests.Packer;

namespace Shell.Tests.Core;

/// <summary>
/// Zips and paths made to hurt: bombs, damaged bytes, lying sizes, clashing names and links that point out of the
/// data folder. Each must be refused with an error line, leave the target folder exactly as it was and write nothing
/// outside.
/// </summary>
public sealed class HostileZipTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly string _p;
    private readonly string _outside;
    /// <summary>
    /// Captured by the initialisers, before the constructor body lowers the limits; read any later,
    /// Dispose would restore the lowered values.
    /// </summary>
    private readonly long _entryLimit = CoreSettings.UnpackMaxEntryBytes;
    private readonly long _totalLimit = CoreSettings.UnpackMaxTotalBytes;

    public HostileZipTests()
    {
        _p = _rt.PersistentDataPath;
        _outside = Path.Combine(Path.GetTempPath(), "shell-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_outside);
        File.WriteAllText(Path.Combine(_outside, "keep.txt"), "outside");
        Directory.CreateDirectory(_p + "/dst/old");
        File.WriteAllText(_p + "/dst/a.txt", "stored a");
        File.WriteAllText(_p + "/dst/old/b.txt", "stored b");
        // An entry such as "out/evil.txt" looks inside by name alone, yet would be written to the
        // outside folder through this link.
        Directory.CreateSymbolicLink(_p + "/dst/out", _outside);
        // 1,048,576 bytes for one entry and 1,572,864 for all, so two entries can each pass and
        // still be too much together.
        CoreSettings.UnpackMaxEntryBytes = 1 << 20;
        CoreSettings.UnpackMaxTotalBytes = 3 << 19;
    }

    public void Dispose()
    {
        // The limits are static, so they go back first, before clean-up that might throw and leave
        // them lowered for other tests.
        CoreSettings.UnpackMaxEntryBytes = _entryLimit;
        CoreSettings.UnpackMaxTotalBytes = _totalLimit;
        _rt.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    public static TheoryData<string> BadZips => new()
    {
        "bomb", "bomb in all", "crc", "shrunken size", "duplicate", "file then folder", "folder then file", "link escape",
        "target file in the way",
    };

    /// <summary>
    /// The kinds reach different checks. In "bomb in all" both entries sit exactly at the entry
    /// limit, but their 2,097,152 bytes pass the total. In "shrunken size" the header says 1,024
    /// for 65,536 bytes, so it shows only while reading. "target file in the way" needs a folder
    /// where the constructor stored a.txt.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadZips))]
    public void A_bad_zip_is_refused_and_changes_nothing(string kind)
    {
        string zip = _p + "/in.zip";
        // Written before the snapshot, so the zip itself appears in both maps.
        File.WriteAllBytes(zip, Make(kind));
        var before = Snapshot(_p);
        var outsideBefore = Snapshot(_outside);
        using var log = new LogCapture();

        Assert.False(FileUtil.UnpackFiles(zip, _p + "/dst/"));

        Assert.Single(log.Errors);
        // The snapshot starts at the data folder and not at dst, so a working folder left beside
        // the target would show up too.
        Assert.Equal(before, Snapshot(_p));
        Assert.Equal(outsideBefore, Snapshot(_outside));
    }

    /// <summary>
    /// Three entries of 614,400 bytes make 1,843,200 against a total of 1,572,864; the single big
    /// one is 1,048,577 bytes, one past the entry limit.
    /// </summary>
    public static TheoryData<string, byte[]> DeclaredBombs => new()
    {
        // Each entry within its limit, their sum past the total: refused from the headers alone.
        { "in all", Zip(("one.bin", new byte[600 << 10]), ("two.bin", new byte[600 << 10]), ("three.bin", new byte[600 << 10])) },
        { "one entry", Zip(("ok.txt", Text("ok")), ("big.bin", new byte[(1 << 20) + 1])) },
    };

    [Theory]
    [MemberData(nameof(DeclaredBombs))]
    public void A_zip_whose_headers_declare_more_than_the_limits_is_refused_before_writing_an_entry(string kind, byte[] bytes)
    {
        string zip = _p + "/in.zip";
        File.WriteAllBytes(zip, bytes);
        // The callback overwrites this with the count it is given, so it stays zero if no progress
        // is reported.
        int written = 0;
        using var log = new LogCapture();

        Assert.False(FileUtil.UnpackFiles(zip, _p + "/dst/", n => written = n), kind);

        Assert.Equal(0, written);
        // "declare" tells a refusal based on the headers from one raised while the data is being
        // read.
        Assert.Single(log.Errors, e => e.StartsWith("UnpackFiles " + zip + ": ", StringComparison.Ordinal) && e.Contains("declare", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_zip_is_named_in_its_error()
    {
        string zip = _p + "/broken.zip";
        File.WriteAllBytes(zip, Text("not a zip at all"));
        using var log = new LogCapture();

        Assert.False(FileUtil.UnpackFiles(zip, _p + "/dst/"));

        Assert.Single(log.Errors, e => e.StartsWith("UnpackFiles " + zip + ": ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_zip_lands_whole_beside_what_the_target_held()
    {
        string zip = _p + "/in.zip";
        // a.txt replaces a stored file, while old/b.txt is absent from the zip and must survive:
        // unpacking merges into the target and does not swap it out.
        File.WriteAllBytes(zip, Zip(("a.txt", Text("new a")), ("new/c.txt", Text("c")), ("empty/", null)));
        Assert.True(FileUtil.UnpackFiles(zip, _p + "/dst/"));
        Assert.Equal("new a", File.ReadAllText(_p + "/dst/a.txt"));
        Assert.Equal("c", File.ReadAllText(_p + "/dst/new/c.txt"));
        Assert.Equal("stored b", File.ReadAllText(_p + "/dst/old/b.txt"));
        Assert.True(Directory.Exists(_p + "/dst/empty"));
        // Looks directly below the data folder for leftovers whose names start with a dot and
        // contain "unpack".
        Assert.Empty(Directory.GetDirectories(_p, ".*unpack*"));
    }

    [Fact]
    public void Entries_up_to_the_limits_are_unpacked()
    {
        // The first entry equals the entry limit and the two together equal the total, 1,048,576 +
        // 524,288 = 1,572,864, so both limits are inclusive.
        File.WriteAllBytes(_p + "/in.zip", Zip(("one.bin", new byte[1 << 20]), ("two.bin", new byte[1 << 19])));
        Assert.True(FileUtil.UnpackFiles(_p + "/in.zip", _p + "/fresh/"));
        Assert.Equal(1 << 20, new FileInfo(_p + "/fresh/one.bin").Length);
    }

    [Fact]
    public void A_target_that_is_a_link_out_of_the_data_folder_is_refused()
    {
        File.WriteAllBytes(_p + "/in.zip", Zip(("x.txt", Text("x"))));
        using var log = new LogCapture();
        Assert.False(FileUtil.UnpackFiles(_p + "/in.zip", _p + "/dst/out/"));
        Assert.False(FileUtil.WriteBytesFile("dst/out/x.txt", [1]));
        // keep.txt does exist behind the link, so null here and false below mean refusal and not
        // absence.
        Assert.Null(FileUtil.ReadBytesFile("dst/out/keep.txt"));
        Assert.False(FileUtil.CheckFileExist("dst/out/keep.txt"));
        Assert.Throws<UnauthorizedAccessException>(() => FileUtil.PackFiles(_p + "/steal.zip", _p + "/dst/out"));
        Assert.False(PathUtil.EnsureDirectory(_p + "/dst/out/made"));
        // One each from unpack, write, read, exists, pack and ensure.
        Assert.Equal(6, log.Errors.Count(e => e.Contains("refused", StringComparison.Ordinal)));
        Assert.Equal(new[] { "keep.txt" }, Directory.GetFileSystemEntries(_outside).Select(Path.GetFileName));
        Assert.False(File.Exists(_p + "/steal.zip"));
    }

    [Fact]
    public void A_dangling_link_to_outside_is_not_written_through()
    {
        string target = Path.Combine(_outside, "made.txt");
        // Nothing exists at the target yet, but opening the link for writing would create it
        // outside, so links with nothing behind them must be checked too.
        File.CreateSymbolicLink(_p + "/dangling.txt", target);
        using var log = new LogCapture();
        Assert.False(FileUtil.WriteBytesFile("dangling.txt", [1]));
        Assert.False(File.Exists(target));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Relative_script_paths_do_not_reach_the_shipped_folder()
    {
        _rt.Dispose();
        string data = Path.Combine(_outside, "data"), shipped = Path.Combine(_outside, "shipped");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(shipped + "/android");
        File.WriteAllText(shipped + "/android/lua.zbk", "shipped");
        using var rt = TestRuntime.Start(new RuntimeOptions { Clock = new ManualClock(), PersistentDataPath = data, StreamingAssetsPath = shipped });
        // The folders are siblings, so this is "../shipped/android/lua.zbk".
        string relative = Path.GetRelativePath(data, shipped + "/android/lua.zbk");
        using var log = new LogCapture();
        Assert.Null(FileUtil.ReadBytesFile(relative));
        Assert.False(FileUtil.CheckFileExist(relative));
        Assert.Equal(2, log.Errors.Count(e => e.Contains("refused", StringComparison.Ordinal)));
        // The same file is readable by its absolute path, and "shipped" is 7 bytes: the refusals
        // above come from the relative form.
        Assert.Equal(7, FileUtil.GetFileSize(shipped + "/android/lua.zbk"));
    }

    // ---- Making the zips ------------------------------------------------------------------------------

    private static byte[] Make(string kind) => kind switch
    {
        "bomb" => Zip(("ok.txt", Text("ok")), ("bomb.bin", new byte[4 << 20])),
        "bomb in all" => Zip(("one.bin", new byte[1 << 20]), ("two.bin", new byte[1 << 20])),
        "crc" => ZipSurgery.FlipByte(Zip(("ok.txt", Text("ok")), ("data.txt", Text("PAYLOAD-0123456789"))), "PAYLOAD"),
        "shrunken size" => ZipSurgery.SetDeclaredSize(Zip(("ok.txt", Text("ok")), ("data.bin", new byte[64 << 10])), "data.bin", 1024),
        "duplicate" => Zip(("a.txt", Text("one")), ("b.txt", Text("b")), ("a.txt", Text("two"))),
        "file then folder" => Zip(("n.txt", Text("file")), ("n.txt/x", Text("below"))),
        "folder then file" => Zip(("n.txt/x", Text("below")), ("n.txt", Text("file"))),
        "link escape" => Zip(("ok.txt", Text("ok")), ("out/evil.txt", Text("evil"))),
        "target file in the way" => Zip(("ok.txt", Text("ok")), ("a.txt/x", Text("below"))),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    private static byte[] Zip(params (string Name, byte[]? Bytes)[] entries)
    {
        using var output = new MemoryStream();
        // Closing the archive writes its central directory, so that must precede ToArray;
        // leaveOpen keeps the stream usable until then.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
            {
                // Short contents stay uncompressed, which leaves text such as "PAYLOAD" findable
                // in the archive's bytes for ZipSurgery. Null does not match the pattern and takes
                // the other branch.
                var entry = zip.CreateEntry(name, bytes is { Length: < 100 } ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                if (bytes is null) continue;
                using var s = entry.Open();
                s.Write(bytes);
            }
        return output.ToArray();
    }

    /// <summary>Every file and folder below <paramref name="root"/> (links not followed) with the files' bytes.</summary>
    private static SortedDictionary<string, string> Snapshot(string root)
    {
        var map = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Setting AttributesToSkip replaces the default of hidden and system, so dot-named entries
        // are recorded while links are neither listed nor entered.
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint };
        // The trailing slash keeps a folder from looking like an empty file of the same name.
        foreach (string dir in Directory.EnumerateDirectories(root, "*", options)) map[Path.GetRelativePath(root, dir) + "/"] = "";
        foreach (string file in Directory.EnumerateFiles(root, "*", options))
            map[Path.GetRelativePath(root, file)] = Convert.ToBase64String(File.ReadAllBytes(file));
        // The passes above left links out; this one records where they point, so a retargeted or
        // replaced link changes the map.
        foreach (var link in new DirectoryInfo(root).EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = true }))
            if (link.LinkTarget is { } target) map[Path.GetRelativePath(root, link.FullName) + " ->"] = target;
        return map;
    }
}
