/*
 * Puts the patch download through cuts, full disks, stale files and faulty server answers, and
 * checks that the disk holds either the complete patch or a beginning of it. Fetch runs one
 * attempt to the end of its thread and checks the callback rules on the way; LeaveOnDisk fakes the
 * state an earlier run would leave, a partial file plus a source record. TestDisk can fail after a
 * number of bytes and records where the first write went: a resume writes at the old length, a
 * fresh start at 0, a complete file gets no write. The host is shared by the class, while the
 * download folder is new for each test.
 */
using Shell.Startup;

namespace Shell.Tests.Startup;

public sealed class HttpDownLoadTests : IClassFixture<AssetHostFixture>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly AssetHostFixture _host;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "patch-download-" + Guid.NewGuid().ToString("N"));

    public HttpDownLoadTests(AssetHostFixture host) => _host = host;

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, "res.zip");

    private byte[] OnDisk => File.ReadAllBytes(FilePath);

    private sealed record Outcome(bool Ok, string Reason, HttpDownLoad Http);

    /// <summary>One whole attempt: starts it, waits for its one callback and its thread's end.</summary>
    private Outcome Fetch(string url, TestDisk? disk = null, TimeSpan? readTimeout = null, Action<HttpDownLoad>? whileRunning = null,
        HttpDownLoad? setUp = null)
    {
        // A downloader passed as setUp is used as it is; disk and readTimeout then have no effect.
        var http = setUp ?? new HttpDownLoad { OpenFile = (disk ?? new TestDisk()).Open, ReadTimeout = readTimeout ?? HttpDownLoad.RequestTimeout };
        var called = new TaskCompletionSource<(bool, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        int calls = 0;
        Thread? calledOn = null;
        http.DownLoad(url, _dir, "res.zip", (ok, reason) =>
        {
            calledOn = Thread.CurrentThread;
            Assert.True(calledOn.IsBackground);
            Interlocked.Increment(ref calls);
            called.TrySetResult((ok, reason));
        });
        // Runs on the test's thread once DownLoad has returned, so it can act on the transfer
        // while that is in progress.
        whileRunning?.Invoke(http);
        Assert.True(called.Task.Wait(Patience), "no callback");
        Assert.True(http.thread!.Join(Patience), "the transfer thread did not end");
        // Counted after the join: the thread that makes the callbacks has ended, so no later one
        // can come.
        Assert.Equal(1, Volatile.Read(ref calls));
        Assert.Same(http.thread, calledOn);
        var (done, why) = called.Task.Result;
        return new Outcome(done, why, http);
    }

    /// <summary>What an earlier run of <paramref name="url"/> left: the first bytes of a file and its source record,
    /// which names the version the host serves now.</summary>
    private void LeaveOnDisk(byte[] bytes, string url)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, bytes);
        // The record has the URL on its first line and the host's validator after it. The
        // validator is taken from the plain URL, even when url carries a fault, so the record
        // matches the current version.
        File.WriteAllText(FilePath + HttpDownLoad.SourceSuffix, url + "\n" + Engine.Http.BackgroundHttp.Head(_host.Url()).Validator);
    }

    private string RecordedUrl => File.ReadAllLines(FilePath + HttpDownLoad.SourceSuffix)[0];

    private void AssertComplete(Outcome outcome)
    {
        Assert.True(outcome.Ok, outcome.Reason);
        Assert.Equal("", outcome.Reason);
        Assert.True(outcome.Http.isDone);
        Assert.Equal(1f, outcome.Http.progress);
        Assert.Equal(_host.Patch.Length, outcome.Http.fileLength);
        Assert.Equal(_host.Patch.Length, outcome.Http.totalLength);
        Assert.Equal(AssetHostFixture.Sha256(_host.Patch), AssetHostFixture.Sha256(OnDisk));
    }

    /// <summary>Whatever an attempt left, it is the start of the one version: never two versions spliced.</summary>
    private void AssertPrefixOfPatch()
    {
        byte[] disk = OnDisk;
        // Checked first because slicing the patch to a longer length would throw instead of giving
        // this message.
        Assert.True(disk.Length <= _host.Patch.Length, $"{disk.Length} bytes on disk");
        Assert.True(disk.AsSpan().SequenceEqual(_host.Patch.AsSpan(0, disk.Length)), "the bytes on disk are not the patch's first bytes");
    }

    // ---- killed and resumed

    public static TheoryData<int> KillOffsets()
    {
        // Theory data is static and cannot read the fixture, so the patch's length is repeated
        // here and has to agree with it.
        const int length = 300_000;
        var offsets = new SortedSet<int> { 0, 1, 1023, 1024, 1025, 4096, 65_535, 65_536, 65_537, length / 2, length - 1025, length - 2, length - 1 };
        // Thirteen chosen offsets lie at both ends, in the middle and around 1024 and 65,536; the
        // seeded generator fills up to 24, the same ones on each run. The set drops duplicates,
        // hence the loop on its count.
        var random = new Random(2026);
        while (offsets.Count < 24)
            offsets.Add(random.Next(2, length - 2));
        var data = new TheoryData<int>();
        foreach (int offset in offsets)
            data.Add(offset);
        return data;
    }

    [Theory]
    [MemberData(nameof(KillOffsets))]
    public void A_transfer_cut_at_any_byte_resumes_from_there_to_the_identical_file(int offset)
    {
        var cut = Fetch(_host.Url(), new TestDisk { Capacity = offset });
        Assert.False(cut.Ok);
        Assert.Contains("No space left on device", cut.Reason);
        Assert.False(cut.Http.isDone);
        Assert.Equal(offset, OnDisk.Length);
        // The counter may trail the bytes on disk by up to 1023: for a cut at 4096 it may read
        // 3073 to 4096. The resume goes by the file's length, as the first write below shows.
        Assert.InRange(cut.Http.fileLength, offset - 1023, offset);

        var disk = new TestDisk();
        var resumed = Fetch(_host.Url(), disk);
        AssertComplete(resumed);
        Assert.Equal(offset, disk.FirstWriteAt);
    }

    [Fact]
    public void Connections_dropped_again_and_again_still_end_in_the_identical_file()
    {
        // Each connection ends after 70,000 bytes. Four bring 280,000 of the 300,000 and the fifth
        // the rest, so fewer than five attempts would mean that the drops did not happen.
        string url = _host.Url("drop-after=70000");
        int attempts = 0;
        Outcome outcome;
        do
        {
            outcome = Fetch(url);
            attempts++;
            AssertPrefixOfPatch();
            // Ends the loop if attempts stop adding bytes; ten is twice the number needed.
            Assert.True(attempts <= 10, "no progress across attempts");
        }
        while (!outcome.Ok);
        AssertComplete(outcome);
        Assert.True(attempts >= 5, $"{attempts} attempts");
    }

    [Fact]
    public void A_full_disk_fails_the_attempt_cleanly_and_the_next_run_resumes()
    {
        var full = Fetch(_host.Url(), new TestDisk { Capacity = 100_000 });
        Assert.False(full.Ok);
        Assert.Contains(nameof(IOException), full.Reason);
        Assert.False(full.Http.isDone);
        Assert.True(full.Http.progress < 1f);
        AssertPrefixOfPatch();

        AssertComplete(Fetch(_host.Url()));
    }

    // ---- what is on disk before the transfer

    [Fact]
    public void A_file_of_the_announced_length_from_the_same_url_is_complete_without_a_get()
    {
        // The right length and a matching record together make the file count as complete, so
        // nothing is written.
        LeaveOnDisk(_host.Patch, _host.Url());
        var disk = new TestDisk();
        AssertComplete(Fetch(_host.Url(), disk));
        Assert.Null(disk.FirstWriteAt);
    }

    /// <summary>
    /// The row with 300,001 bytes is one longer than the patch; the one with 300,000 has the right
    /// length but the wrong origin, so length alone must not pass as complete.
    /// </summary>
    public static TheoryData<string, int, bool> StaleFiles() => new()
    {
        // what the record names, how many bytes were left, whether the record is there at all
        { "another version's url", 1000, true },
        { "the same url", 300_001, true },
        { "no record", 1000, false },
        { "another version's url", 300_000, true },
    };

    [Theory]
    [MemberData(nameof(StaleFiles))]
    public void A_file_from_another_url_of_unknown_origin_or_longer_than_the_remote_one_is_fetched_anew(string source, int length, bool recorded)
    {
        var stale = new byte[length];
        new Random(length).NextBytes(stale);
        // The source text picks the URL for the record: the patch's own for "the same url",
        // another one otherwise.
        LeaveOnDisk(stale, source == "the same url" ? _host.Url() : _host.Host.Url("android1006/res_2_100.zip"));
        if (!recorded)
            File.Delete(FilePath + HttpDownLoad.SourceSuffix);

        var disk = new TestDisk();
        AssertComplete(Fetch(_host.Url(), disk));
        Assert.Equal(0, disk.FirstWriteAt);
        // The record must be rewritten along with the file, or the next run would take the new
        // bytes for those of the old source.
        Assert.Equal(_host.Url(), RecordedUrl);
    }

    // ---- faulty answers never splice two versions

    [Fact]
    public void A_server_that_ignores_the_range_makes_the_file_start_over()
    {
        string url = _host.Url("ignore-ranges");
        // The 50,000 bytes are a valid beginning, so the download asks for the rest. The host
        // sends the whole file instead, and appending that would repeat the beginning; the file
        // has to be written from 0.
        LeaveOnDisk(_host.Patch[..50_000], url);
        var disk = new TestDisk();
        AssertComplete(Fetch(url, disk));
        Assert.Equal(0, disk.FirstWriteAt);
    }

    public static TheoryData<string> FailingAnswers() => new()
    {
        "wrong-offset=5",
        "wrong-offset=-5",
        "wrong-offset=-50000",
        "short-body=1000",
        "status=500",
        "status=404",
        "status=416",
    };

    [Theory]
    [MemberData(nameof(FailingAnswers))]
    public void A_faulty_answer_fails_the_attempt_and_keeps_only_the_patchs_first_bytes(string fault)
    {
        string url = _host.Url(fault);
        LeaveOnDisk(_host.Patch[..50_000], url);
        // The second attempt starts from whatever the first left, so damage done by the first
        // would be carried on and found.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var outcome = Fetch(url);
            Assert.False(outcome.Ok);
            Assert.False(outcome.Http.isDone);
            AssertPrefixOfPatch();
        }
        // The 50,000 bytes held before must survive; an answer that breaks off midway may add to
        // them.
        Assert.True(OnDisk.Length >= 50_000);
    }

    [Fact]
    public void A_stalled_read_times_out_and_keeps_the_bytes_that_came()
    {
        string url = _host.Url("stall-after=20000");
        // Long enough for the headers and the first bytes to come on a loaded machine, short for a stall.
        var outcome = Fetch(url, readTimeout: TimeSpan.FromSeconds(2));
        Assert.False(outcome.Ok);
        Assert.Contains(nameof(TimeoutException), outcome.Reason);
        // The bytes that came before the stall are all on disk when the attempt fails, none lost
        // in a buffer.
        Assert.Equal(20_000, OnDisk.Length);
        AssertPrefixOfPatch();
    }

    [Fact]
    public void Close_ends_a_stalled_read_at_once_and_reports_failure()
    {
        string url = _host.Url("stall-after=20000");
        // A read timeout of ten minutes is far beyond Patience, so it cannot be what ends the
        // attempt in time: that has to be Close.
        var outcome = Fetch(url, readTimeout: TimeSpan.FromMinutes(10), whileRunning: http =>
        {
            // Waits until the 20,000 bytes before the stall are counted, so that Close meets a
            // read that is really blocked.
            SpinWait.SpinUntil(() => http.fileLength == 20_000, Patience);
            http.Close();
        });
        Assert.False(outcome.Ok);
        Assert.True(outcome.Http.isStop);
        Assert.Equal(20_000, outcome.Http.fileLength);
        AssertPrefixOfPatch();
    }

    [Fact]
    public void No_length_from_the_head_request_fails_without_touching_the_file()
    {
        // The record names the very URL that is fetched, so the 1000 bytes stay because the length
        // request fails first, before the file is looked at for a resume.
        LeaveOnDisk(_host.Patch[..1000], _host.Host.Url("android1006/none.zip"));
        var outcome = Fetch(_host.Host.Url("android1006/none.zip"));
        Assert.False(outcome.Ok);
        Assert.Contains("length request", outcome.Reason);
        Assert.Equal(1000, OnDisk.Length);
        // GetLength also works on a downloader that has not started a transfer; a missing file
        // gives -1 together with false.
        Assert.Equal(-1, new HttpDownLoad().GetLength(_host.Host.Url("android1006/none.zip"), out bool found));
        Assert.False(found);
        Assert.Equal(_host.Patch.Length, new HttpDownLoad().GetLength(_host.Url(), out found));
        Assert.True(found);
    }
}
