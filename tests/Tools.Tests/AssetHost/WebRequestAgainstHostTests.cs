/*
 * Sends the engine's WebRequest to the shared asset host and checks what scripts would read from
 * it: the response code, error text, body text and bytes. A request needs the runtime stepped
 * while it is under way, so the tests pass theirs through Run, which sends it and steps until it
 * is done. Each test has its own TestRuntime, and the collection keeps the class from running in
 * parallel with others of the same collection. The host and its lists of uploads and reports are
 * shared by the tests here, so they look up their own entries.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using Engine.Web;
using Tools.Tests.Packer;

namespace Tools.Tests.AssetHost;

/// <summary>The engine's web request (config fetch, voice upload and download, reports) against the asset host.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class WebRequestAgainstHostTests : IClassFixture<HostFixture>, IDisposable
{
    private readonly HostFixture _f;
    private readonly TestRuntime _rt = TestRuntime.Start();

    public WebRequestAgainstHostTests(HostFixture fixture) => _f = fixture;

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Returns the same request it was given, finished, so the caller's using disposes it. The 20
    /// seconds of wall-clock time turn a request that hangs into a failed test instead of an
    /// endless loop.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        request.Send();
        var watch = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the request never finished");
            Thread.Sleep(2);
            _rt.Step();
        }
        return request;
    }

    [Fact]
    public void The_config_comes_back_whole_whatever_the_cache_breaking_query()
    {
        using var request = Run(WebRequest.Get(_f.Host.Url(HostFixture.ConfigPath) + "?t=134112345678901234"));

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(HostFixture.ConfigText, request.Text);
    }

    /// <summary>
    /// The first four faults spoil or delay the content but still count as successful requests, so
    /// Error stays null and the config's reader has to cope with the text. With an error status,
    /// Error holds the HTTP status line and the body can still be read.
    /// </summary>
    public static TheoryData<string, long, string?, string> ConfigFaults() => new()
    {
        // fault, status, error text (null: none), body
        { "garbage", 200, null, "\u0001\u00ff{ not json ]]" },
        { "empty", 200, null, "" },
        { "not-object", 200, null, "[\"not\", \"an\", \"object\"]" },
        { "delay=200", 200, null, HostFixture.ConfigText },
        { "status=404", 404, "HTTP/1.1 404 Not Found", "fault: status 404" },
        { "status=500", 500, "HTTP/1.1 500 Internal Server Error", "fault: status 500" },
    };

    [Theory]
    [MemberData(nameof(ConfigFaults))]
    public void Each_config_fault_shows_as_the_config_fetch_must_see_it(string fault, long status, string? error, string body)
    {
        using var request = Run(WebRequest.Get(_f.Host.Url(HostFixture.ConfigPath, fault)));

        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(error, request.Error);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public void A_dropped_or_short_answer_is_an_error()
    {
        using var dropped = Run(WebRequest.Get(_f.Host.Url(HostFixture.PatchPath, "drop-after=1024")));
        // One byte missing out of 300,000 is enough to make the request fail.
        using var cut = Run(WebRequest.Get(_f.Host.Url(HostFixture.PatchPath, "short-body=1")));

        Assert.NotNull(dropped.Error);
        Assert.NotNull(cut.Error);
    }

    [Fact]
    public void A_config_delayed_past_the_request_time_out_times_out()
    {
        var request = WebRequest.Get(_f.Host.Url(HostFixture.ConfigPath, "delay=5000"));
        // Set before Run, which sends the request. The fault's delay outlasts this limit, and the
        // limit is well inside Run's own 20 seconds, so the request's time-out is the one that
        // ends it.
        request.Timeout = 1;
        using var done = Run(request);

        Assert.Equal(WebRequest.TimeoutError, done.Error);
    }

    [Fact]
    public void The_voice_form_is_stored_under_the_name_answered_and_served_back()
    {
        var speex = new byte[3800];
        new Random(4104).NextBytes(speex);
        var form = new WebForm().AddField("id", "10086").AddField("rand", "r1").AddField("code", "c2")
            .AddBinaryData("audio", speex, "iat.mp3", "audio/mp3");

        using var upload = Run(WebRequest.Post(_f.Host.UploadUrl, form));
        Assert.Null(upload.Error);
        // The answer's body is the address under which the upload can be fetched.
        string url = upload.Text;
        using var download = Run(WebRequest.Get(url));

        Assert.StartsWith(_f.Host.BaseUrl + "voice/", url);
        Assert.Null(download.Error);
        Assert.Equal(speex, download.Bytes);
        // Other tests may have left uploads on the shared host, so the entry is found by the name
        // at the end of its URL. The leading slash stops a name from matching as the tail of a
        // longer one.
        var kept = Assert.Single(_f.Host.Uploads, u => url.EndsWith("/" + u.Name, StringComparison.Ordinal));
        Assert.Equal(("iat.mp3", "audio/mp3", (long)speex.Length), (kept.FormFileName, kept.ContentType, kept.Length));
        Assert.Equal(new Dictionary<string, string> { ["id"] = "10086", ["rand"] = "r1", ["code"] = "c2" }, kept.Fields);
    }

    [Fact]
    public void Uploads_without_the_audio_file_or_too_large_are_refused()
    {
        using var noFile = Run(WebRequest.Post(_f.Host.UploadUrl, new WebForm().AddField("id", "1")));
        // 5 MiB is 5,242,880 bytes, above the 4 MiB (4,194,304) that the last assertion allows a
        // kept upload.
        var tooLarge = new WebForm().AddBinaryData("audio", new byte[5 * 1024 * 1024], "iat.mp3", "audio/mp3");
        using var large = Run(WebRequest.Post(_f.Host.UploadUrl, tooLarge));

        Assert.Equal(400, noFile.ResponseCode);
        Assert.Equal(413, large.ResponseCode);
        Assert.DoesNotContain(_f.Host.Uploads, u => u.Length > 4 * 1024 * 1024);
    }

    [Fact]
    public void A_report_is_answered_with_0_and_kept_with_its_query_as_sent()
    {
        // The %20 shows the two views of a report: RawQuery keeps it as sent, while Values holds
        // the decoded "dev 1".
        string query = "uuid=dev%201&flag=official&point=130&s=abc";
        using var request = Run(WebRequest.Get(_f.Host.Url(DevHost.AssetHost.AssetHost.ReportPath) + "?" + query));

        Assert.Equal("0", request.Text);
        var report = Assert.Single(_f.Host.Reports, r => r.RawQuery == "?" + query);
        Assert.Equal("dev 1", report.Values["uuid"]);
        Assert.Equal("130", report.Values["point"]);
    }

    [Fact]
    public void Json_is_served_as_UTF8_text()
    {
        // Uses a file name of its own because the folder is shared, which leaves config.json
        // intact for the other tests. The Chinese text would come back garbled if it were decoded
        // in the wrong character set.
        File.WriteAllText(Path.Combine(_f.Root, "config_debug.json"), "{\"tip\": \"正在检查版本\"}", new UTF8Encoding(false));
        using var request = Run(WebRequest.Get(_f.Host.Url("config_debug.json")));

        Assert.Equal("{\"tip\": \"正在检查版本\"}", request.Text);
    }
}
