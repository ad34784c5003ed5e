/*
 * Runs the patch download against a local host whose file can be swapped, to show that a resume
 * does not mix two versions and that limits end an attempt with a reason. InitializeAsync
 * publishes the first version and starts the host; a test cuts a download short with a TestDisk of
 * limited capacity, publishes the second version and fetches again. Fetch turns one attempt into a
 * result by waiting for the callback and then for the transfer thread. The first write position
 * recorded by TestDisk tells a fresh start (0) from a resume or from no write at all (null).
 */
using DevHost.AssetHost;
using Shell.Startup;

namespace Shell.Tests.Startup;

/// <summary>
/// A patch host of its own per test, whose file the test replaces between and during runs: a resume never joins
/// two versions; the size cap, the free space and the minimum rate are refused with a reason.
/// </summary>
public sealed class HttpDownLoadLimitsTests : IAsyncLifetime
{
    /// <summary>
    /// Used both as the path below the host's root folder and as the path in the URL, so the two
    /// must stay in step.
    /// </summary>
    private const string PatchPath = "android1006/data_7.zip";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "patch-versions-" + Guid.NewGuid().ToString("N"));
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "patch-download-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The fixed seeds give the same bytes on each run. Both versions have the same length, so the
    /// length alone cannot reveal that the file changed.
    /// </summary>
    private readonly byte[] _first = Bytes(1, 200_000);
    private readonly byte[] _second = Bytes(2, 200_000);
    private AssetHost _host = null!;

    private string Url => _host.Url(PatchPath);

    private string HostFile => Path.Combine(_root, PatchPath);

    private string FilePath => Path.Combine(_dir, "data.zip");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(HostFile)!);
        // The versions get time stamps an hour apart, well beyond the whole seconds of an HTTP
        // date.
        Publish(_first, DateTime.UtcNow.AddHours(-2));
        _host = await AssetHost.StartAsync(_root);
    }

    public async Task DisposeAsync()
    {
        // The host stops before its folder is deleted, so that it no longer serves from there.
        await _host.DisposeAsync();
        Directory.Delete(_root, recursive: true);
        // The download folder is not made by this class, so it may be missing if a test failed
        // early.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private static byte[] Bytes(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Puts a new version of the patch on the host: other bytes of the same length, another time stamp.</summary>
    private void Publish(byte[] bytes, DateTime modifiedUtc)
    {
        File.WriteAllBytes(HostFile, bytes);
        // Must follow the write, which sets the time stamp to now.
        File.SetLastWriteTimeUtc(HostFile, modifiedUtc);
    }

    private (bool Ok, string Reason) Fetch(HttpDownLoad http)
    {
        var called = new TaskCompletionSource<(bool, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        http.DownLoad(Url, _dir, "data.zip", (ok, reason) => called.TrySetResult((ok, reason)));
        Assert.True(called.Task.Wait(Patience), "no callback");
        // The callback comes before the thread has ended; joining it lets the tests read the file
        // after the transfer is over.
        Assert.True(http.thread!.Join(Patience), "the transfer thread did not end");
        return called.Task.Result;
    }

    [Theory]
    [InlineData(20_000)]
    [InlineData(100_000)]
    [InlineData(199_999)]
    public void A_kill_at_a_byte_then_a_resume_against_a_changed_file_starts_over_with_the_new_version(int killedAt)
    {
        // The disk takes killedAt bytes and then fails, which leaves a partial file of exactly
        // that length, up to one byte short of the whole.
        var cut = Fetch(new HttpDownLoad { OpenFile = new TestDisk { Capacity = killedAt }.Open });
        Assert.False(cut.Ok);
        Assert.Equal(killedAt, new FileInfo(FilePath).Length);

        Publish(_second, DateTime.UtcNow.AddHours(-1));
        var disk = new TestDisk();
        var resumed = Fetch(new HttpDownLoad { OpenFile = disk.Open });

        Assert.True(resumed.Ok, resumed.Reason);
        // A resume would first write at killedAt. Position 0 shows that the old bytes were given
        // up, and the comparison below that none of them remain.
        Assert.Equal(0, disk.FirstWriteAt);
        Assert.Equal(_second, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void A_file_changed_between_the_length_request_and_the_range_request_is_fetched_whole_not_joined()
    {
        var cut = Fetch(new HttpDownLoad { OpenFile = new TestDisk { Capacity = 50_000 }.Open });
        Assert.False(cut.Ok);

        // The free-space look comes after the HEAD and before the GET: the host's file changes right there.
        var disk = new TestDisk();
        var resumed = Fetch(new HttpDownLoad
        {
            OpenFile = disk.Open,
            FreeSpace = _ =>
            {
                Publish(_second, DateTime.UtcNow.AddHours(-1));
                return long.MaxValue;
            },
        });

        Assert.True(resumed.Ok, resumed.Reason);
        Assert.Equal(0, disk.FirstWriteAt);
        Assert.Equal(_second, File.ReadAllBytes(FilePath));

        // The record names the version on disk now: the next run takes the file as complete.
        var again = new TestDisk();
        Assert.True(Fetch(new HttpDownLoad { OpenFile = again.Open }).Ok);
        Assert.Null(again.FirstWriteAt);
    }

    /// <summary>
    /// In each row one limit is too small for the 200,000 byte patch: a cap one byte below it, or
    /// 150,000 free bytes under an ample cap of 512 MiB.
    /// </summary>
    public static TheoryData<string, long, long, string> Refusals() => new()
    {
        // what, size cap, free bytes, what the reason says
        { "larger than the cap", 199_999, long.MaxValue, "patch size cap of 199999 bytes" },
        { "larger than the free space", 512L << 20, 150_000, "only 150000 are free" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_patch_over_the_cap_or_the_free_space_is_refused_before_a_byte_is_written(string what, long cap, long free, string reason)
    {
        var disk = new TestDisk();
        var outcome = Fetch(new HttpDownLoad { OpenFile = disk.Open, MaxBytes = cap, FreeSpace = _ => free });

        Assert.False(outcome.Ok, what);
        Assert.Contains(reason, outcome.Reason);
        Assert.Null(disk.FirstWriteAt);
        // The attempt may have created the file, but it must then be empty.
        Assert.True(!File.Exists(FilePath) || new FileInfo(FilePath).Length == 0);
    }

    [Fact]
    public void The_free_space_counts_only_the_bytes_still_to_come()
    {
        Assert.False(Fetch(new HttpDownLoad { OpenFile = new TestDisk { Capacity = 150_000 }.Open }).Ok);
        // With 150,000 bytes on disk 50,000 are still to come, so 60,000 free bytes suffice
        // although the whole patch would not fit.
        var outcome = Fetch(new HttpDownLoad { FreeSpace = _ => 60_000 });
        Assert.True(outcome.Ok, outcome.Reason);
        Assert.Equal(_first, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public async Task A_drip_fed_body_fails_the_attempt_once_a_window_falls_below_the_minimum_rate()
    {
        // The rate is judged over windows of one second, so a body has to bring about 50,000 bytes
        // in each to go on.
        var http = new HttpDownLoad { MinBytesPerSecond = 50_000, RateWindow = TimeSpan.FromSeconds(1) };
        var called = new TaskCompletionSource<(bool Ok, string Reason)>(TaskCreationOptions.RunContinuationsAsynchronously);
        http.DownLoad(_host.Url(PatchPath, "slow=2000"), _dir, "data.zip", (ok, reason) => called.TrySetResult((ok, reason)));
        // A wait with a limit: if the rate check did not act, the test would fail with a message
        // instead of sitting through the slow body.
        Assert.True(await Task.WhenAny(called.Task, Task.Delay(Patience)) == called.Task, "the drip-fed body held the download");
        var (ok, reason) = await called.Task;

        Assert.False(ok);
        Assert.Contains("slower than the minimum of 50000", reason);
        byte[] kept = File.ReadAllBytes(FilePath);
        Assert.InRange(kept.Length, 1, 199_999);
        // What arrived before the failure stays on disk and is a true beginning of the patch.
        Assert.True(kept.AsSpan().SequenceEqual(_first.AsSpan(0, kept.Length)));
    }
}
