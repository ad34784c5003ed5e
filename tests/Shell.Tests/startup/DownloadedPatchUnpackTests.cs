/*
 * Takes small zip archives through a real download and then through FileUtil.UnpackFiles, checking
 * both the result and the files on disk. Zip builds an archive in memory, Fetch serves and
 * downloads it, and the tests unpack it into _target. The host is shared by the class, while each
 * test has its own runtime and log capture.
 */
using System.IO.Compression;
using Engine;
using Shell.Core;
using Shell.Startup;
using Shell.Tests.Core;

namespace Shell.Tests.Startup;

/// <summary>Patches fetched from the asset host and unpacked through the checked unpack, as the patch tasks do.</summary>
public sealed class DownloadedPatchUnpackTests : IClassFixture<AssetHostFixture>, IDisposable
{
    private readonly AssetHostFixture _host;
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LogCapture _log = new();
    private readonly string _target;

    public DownloadedPatchUnpackTests(AssetHostFixture host)
    {
        _host = host;
        // The closing slash matters, as the tests append entry names directly.
        _target = _rt.PersistentDataPath + "/1006/android/";
    }

    public void Dispose()
    {
        _log.Dispose();
        _rt.Dispose();
    }

    /// <summary>Serves the bytes under a fresh name and downloads them as "data.zip"; gives the file's path.</summary>
    private string Fetch(byte[] zip)
    {
        // A fresh name keeps tests that share the host from getting each other's archive.
        string name = "android1006/data_" + Guid.NewGuid().ToString("N") + ".zip";
        File.WriteAllBytes(Path.Combine(_host.Root, name), zip);
        var http = new HttpDownLoad();
        using var done = new ManualResetEventSlim();
        bool ok = false;
        http.DownLoad(_host.Host.Url(name), _rt.PersistentDataPath, "data.zip", (success, _) =>
        {
            // Set before the event, so the waiting test thread reads the final value.
            ok = success;
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(ok);
        return _rt.PersistentDataPath + "/data.zip";
    }

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var bytes = new MemoryStream();
        // The archive writes its directory only when disposed, so this block must close before
        // ToArray; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                // An archive being created allows one open entry at a time, so each writer closes
                // before the next.
                using var w = new StreamWriter(zip.CreateEntry(name).Open());
                w.Write(text);
            }
        return bytes.ToArray();
    }

    [Fact]
    public void A_patch_unpacks_into_the_applied_folder()
    {
        string zip = Fetch(Zip(("lua/lua.zbk", "scripts"), ("ui/main.zbk", "ui")));
        Assert.True(FileUtil.UnpackFiles(zip, _target));
        Assert.Equal("scripts", File.ReadAllText(_target + "lua/lua.zbk"));
        Assert.Equal("ui", File.ReadAllText(_target + "ui/main.zbk"));
    }

    [Fact]
    public void A_patch_with_an_escaping_entry_is_refused_and_nothing_is_written_anywhere()
    {
        // Two levels up from 1006/android/ is the data folder itself, where the escaping entry
        // would land.
        string outside = Path.Combine(_rt.PersistentDataPath, "outside.txt");
        string zip = Fetch(Zip(("lua/lua.zbk", "scripts"), ("../../outside.txt", "escaped")));
        Assert.False(FileUtil.UnpackFiles(zip, _target));
        Assert.False(File.Exists(outside));
        // This entry comes before the escaping one, so an unpack that checked names while writing
        // would have left it behind.
        Assert.False(File.Exists(_target + "lua/lua.zbk"));
        Assert.NotEmpty(_log.Errors);
    }

    [Fact]
    public void A_corrupt_patch_fails_the_unpack()
    {
        byte[] whole = Zip(("lua/lua.zbk", new string('x', 10_000)), ("ui/main.zbk", "ui"));
        // The cut loses the directory at the archive's end. The download still succeeds, because
        // the host serves the shortened file as a whole.
        string zip = Fetch(whole[..(whole.Length / 2)]);
        Assert.False(FileUtil.UnpackFiles(zip, _target));
        Assert.NotEmpty(_log.Errors);
    }
}
