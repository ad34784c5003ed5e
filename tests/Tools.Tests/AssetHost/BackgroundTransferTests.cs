/*
 * Runs the background client's Head and GetRange against the host that HostFixture serves, with
 * faults asked for in the URL. The plain transfers rebuild the patch from a resumed tail and
 * compare hashes. The fault cases come from a table, each row giving the status, start offset,
 * body length and read error the client should report. ReadToEnd drains a body and hands back both
 * the bytes and the failure, so a test can check how much arrived before a transfer broke.
 */
using System.Net;
using System.Security.Cryptography;
using Engine.Http;

namespace Tools.Tests.AssetHost;

/// <summary>The engine's background HTTP client (the patch downloader's) against the asset host and its faults.</summary>
public sealed class BackgroundTransferTests : IClassFixture<HostFixture>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
    private readonly HostFixture _f;

    public BackgroundTransferTests(HostFixture fixture) => _f = fixture;

    [Fact]
    public void Head_gives_the_length_and_no_body()
    {
        var head = BackgroundHttp.Head(_f.Host.Url(HostFixture.PatchPath), Timeout, CancellationToken.None);

        Assert.Equal(200, head.StatusCode);
        Assert.Equal(_f.Patch.Length, head.ContentLength);
    }

    [Fact]
    public async Task Answers_carry_an_ETag_and_Last_Modified_and_a_matching_ETag_gets_304()
    {
        using var client = new HttpClient();
        using var first = await client.GetAsync(_f.Host.Url(HostFixture.PatchPath), HttpCompletionOption.ResponseHeadersRead);
        var etag = first.Headers.ETag;
        Assert.NotNull(etag);
        Assert.NotNull(first.Content.Headers.LastModified);
        Assert.Equal("bytes", Assert.Single(first.Headers.AcceptRanges));

        using var again = new HttpRequestMessage(HttpMethod.Get, _f.Host.Url(HostFixture.PatchPath));
        // Sends the tag back as If-None-Match, which HTTP answers with 304 and no body while the
        // file is unchanged.
        again.Headers.IfNoneMatch.Add(etag);
        using var second = await client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
    }

    [Fact]
    public void Head_of_a_missing_file_is_404()
    {
        var head = BackgroundHttp.Head(_f.Host.Url("android1006/res_9.zip"), Timeout, CancellationToken.None);

        Assert.Equal(404, head.StatusCode);
    }

    [Fact]
    public void Downloads_resumed_from_random_offsets_give_the_identical_file()
    {
        // The fixed seed gives the same offsets on each run. To 12 random ones it adds the edges:
        // the start of the file, one byte in, and the last byte, where the tail is a single byte.
        var random = new Random(1806);
        long[] offsets = [0, 1, _f.Patch.Length - 1, .. Enumerable.Range(0, 12).Select(_ => (long)random.Next(_f.Patch.Length))];
        foreach (long from in offsets)
        {
            using var body = BackgroundHttp.GetRange(_f.Host.Url(HostFixture.PatchPath), from, Timeout);
            var (tail, error) = ReadToEnd(body);

            Assert.Null(error);
            Assert.True(body.IsPartial, $"offset {from}: status {body.StatusCode}");
            Assert.Equal(from, body.RangeStart);
            Assert.Equal(_f.Patch.Length, body.TotalLength);
            // The patch's first bytes stand for what an earlier, interrupted download left on
            // disk. Hashing them together with the tail fails if the tail starts at the wrong
            // byte, is short or runs over.
            var whole = _f.Patch.AsSpan(0, (int)from).ToArray().Concat(tail).ToArray();
            Assert.Equal(_f.PatchSha256, Convert.ToHexString(SHA256.HashData(whole)));
        }
    }

    [Fact]
    public void A_range_at_the_end_of_the_file_is_refused_as_not_satisfiable()
    {
        // Offsets count from 0, so the last one that can be served is 299,999; asking from 300,000
        // leaves no byte to send.
        var e = Assert.Throws<HttpRequestException>(() => BackgroundHttp.GetRange(_f.Host.Url(HostFixture.PatchPath), _f.Patch.Length, Timeout));

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, e.StatusCode);
    }

    /// <summary>What the client sees of each fault, asked with a range from <see cref="From"/>.</summary>
    public sealed record FaultCase(string Fault, int Status, long RangeStart, long BodyBytes, Type? ReadError);

    private const long From = 1000;

    public static TheoryData<FaultCase> Faults()
    {
        // The 300,000 must equal the length of the fixture's patch. From 1000 on, 299,000 bytes
        // remain, so short-body=100 delivers 298,900 before it fails. The wrong offsets are
        // relative to the one asked for: -1000 starts at 0 and sends the whole file, 500 starts at
        // 1500 and sends 298,500. The stall and drop counts are body bytes, not positions in the
        // file.
        const long rest = 300_000 - From;
        return new TheoryData<FaultCase>
        {
            new("stall-after=4096", 206, From, 4096, typeof(TimeoutException)),
            new("stall-after=0", 206, From, 0, typeof(TimeoutException)),
            new("drop-after=65536", 206, From, 65536, typeof(IOException)),
            new("short-body=100", 206, From, rest - 100, typeof(IOException)),
            new("ignore-ranges", 200, 0, 300_000, null),
            new("wrong-offset=-1000", 206, 0, 300_000, null),
            new("wrong-offset=500", 206, From + 500, rest - 500, null),
            new("slow=1048576", 206, From, rest, null),
            new("delay=200", 206, From, rest, null),
            new("delay=100,drop-after=10", 206, From, 10, typeof(IOException)),
        };
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_body_fault_shows_as_the_client_must_see_it(FaultCase c)
    {
        // A short read time-out: only the stalls wait that long, everything else arrives at loopback speed.
        var readTimeout = c.ReadError == typeof(TimeoutException) ? TimeSpan.FromSeconds(1) : Timeout;
        using var body = BackgroundHttp.GetRange(_f.Host.Url(HostFixture.PatchPath, c.Fault), From, readTimeout);
        var (bytes, error) = ReadToEnd(body);

        Assert.Equal(c.Status, body.StatusCode);
        Assert.Equal(c.RangeStart, body.RangeStart);
        Assert.Equal(c.BodyBytes, bytes.Length);
        // Compares from the offset the answer announced, not the one asked for, so even a
        // wrong-offset answer must carry the bytes that belong to its stated range.
        Assert.Equal(_f.Patch.AsSpan((int)c.RangeStart, bytes.Length).ToArray(), bytes);
        if (c.ReadError is null)
            Assert.Null(error);
        else
            Assert.IsAssignableFrom(c.ReadError, error);
    }

    [Theory]
    [InlineData("status=404", HttpStatusCode.NotFound)]
    [InlineData("status=500", HttpStatusCode.InternalServerError)]
    [InlineData("status=503", HttpStatusCode.ServiceUnavailable)]
    public void An_error_status_fails_the_request(string fault, HttpStatusCode status)
    {
        var e = Assert.Throws<HttpRequestException>(() => BackgroundHttp.GetRange(_f.Host.Url(HostFixture.PatchPath, fault), From, Timeout));

        Assert.Equal(status, e.StatusCode);
        // The same fault surfaces in two ways: GetRange throws with the status, while Head returns
        // it as an ordinary result.
        Assert.Equal((int)status, BackgroundHttp.Head(_f.Host.Url(HostFixture.PatchPath, fault), Timeout, CancellationToken.None).StatusCode);
    }

    [Fact]
    public void A_delay_longer_than_the_time_out_times_out_before_the_headers()
    {
        // The exception has to come out of GetRange itself, since no body is ever read here.
        Assert.Throws<TimeoutException>(() =>
            BackgroundHttp.GetRange(_f.Host.Url(HostFixture.PatchPath, "delay=5000"), From, TimeSpan.FromSeconds(1)));
    }

    /// <summary>Reads in the downloader's 1024-byte chunks until the end or a failure.</summary>
    private static (byte[] Bytes, Exception? Error) ReadToEnd(HttpBody body)
    {
        var into = new MemoryStream();
        var chunk = new byte[1024];
        try
        {
            int read;
            while ((read = body.Stream.Read(chunk)) > 0)
                into.Write(chunk, 0, read);
            return (into.ToArray(), null);
        }
        catch (Exception e) when (e is IOException or TimeoutException or HttpRequestException)
        {
            // The bytes received before the failure are kept, as the fault cases count them. An
            // exception of another type passes through and fails the test.
            return (into.ToArray(), e);
        }
    }
}
