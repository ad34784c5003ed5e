/*
 * Runs BackgroundHttp against a real server on the loopback address and checks head requests,
 * resumed ranges, error statuses, timeouts and the limit on connections to one host. Each test
 * supplies the handler that plays the server: ServeResource gives proper answers, and others send
 * an error, stall or hold the reply on a HandlerGate. The client calls block their thread while
 * the server answers on tasks of its own. Tests that use a gate open it once the held part has
 * been measured, so handlers do not linger until the gate's own limit.
 */
using System.Diagnostics;
using System.Net;
using Engine.Http;

namespace Engine.Tests.Http;

public sealed class BackgroundHttpTests
{
    /// <summary>
    /// The cast wraps at 256, so byte 36 is 252 and byte 37 is 3. The pattern repeats only every
    /// 256 bytes, so a body joined at a wrong offset such as 999 would not match.
    /// </summary>
    private static readonly byte[] Resource = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>Serves <see cref="Resource"/> with HEAD and "Range: bytes=N-" as a patch host does.</summary>
    private static Task ServeResource(HttpListenerContext c, bool honourRange = true)
    {
        var response = c.Response;
        string? range = c.Request.Headers["Range"];
        int from = 0;
        // Only the open-ended form with a single start is honoured; any other range falls through
        // to the whole body with status 200.
        if (honourRange && range is not null && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-'))
        {
            // Cuts off the prefix and the final dash, so "bytes=1000-" gives 1000. The answer then
            // announces bytes 1000-2999/3000 and a length of 2000.
            from = int.Parse(range["bytes=".Length..^1], System.Globalization.CultureInfo.InvariantCulture);
            response.StatusCode = 206;
            response.AddHeader("Content-Range", $"bytes {from}-{Resource.Length - 1}/{Resource.Length}");
        }
        response.ContentLength64 = Resource.Length - from;
        // A HEAD answer announces the length but must carry no body.
        if (c.Request.HttpMethod == "HEAD")
            return Task.CompletedTask;
        return response.OutputStream.WriteAsync(Resource, from, Resource.Length - from);
    }

    [Fact]
    public void HeadGivesTheAnnouncedLength()
    {
        using var server = new LoopbackHttpServer(c => ServeResource(c));
        var head = BackgroundHttp.Head(server.Url("/res.zip"));

        Assert.Equal(200, head.StatusCode);
        Assert.Equal(Resource.Length, head.ContentLength);
    }

    [Fact]
    public void RangeRequestResumesAPartialFile()
    {
        using var server = new LoopbackHttpServer(c => ServeResource(c));
        using var file = new MemoryStream();
        file.Write(Resource, 0, 1000);

        long total = BackgroundHttp.Head(server.Url()).ContentLength!.Value;
        // The length already held, 1000, is the offset to resume from. The stream's position is
        // there too after the first write, so the chunks read below are appended.
        using (var body = BackgroundHttp.GetRange(server.Url(), file.Length, TimeSpan.FromSeconds(10)))
        {
            Assert.True(body.IsPartial);
            Assert.Equal(1000, body.RangeStart);
            Assert.Equal(total, body.TotalLength);
            var chunk = new byte[1024];
            int read;
            while ((read = body.Stream.Read(chunk, 0, chunk.Length)) > 0)
                file.Write(chunk, 0, read);
        }

        Assert.Equal(Resource, file.ToArray());
    }

    [Fact]
    public void ServerIgnoringTheRangeIsSeenAsAWholeBody()
    {
        using var server = new LoopbackHttpServer(c => ServeResource(c, honourRange: false));
        using var body = BackgroundHttp.GetRange(server.Url(), 1000, TimeSpan.FromSeconds(10));

        Assert.Equal(200, body.StatusCode);
        Assert.False(body.IsPartial);
        // The start is reported as 0 although 1000 was asked for, which tells a caller that this
        // body must not be appended to a partial file.
        Assert.Equal(0, body.RangeStart);
        Assert.Equal(Resource.Length, body.TotalLength);
    }

    [Fact]
    public void ErrorStatusThrowsInsteadOfGivingAnErrorPageAsData()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Answer(c, "missing"u8.ToArray(), 404));
        var error = Assert.Throws<HttpRequestException>(() => BackgroundHttp.GetRange(server.Url(), 0, TimeSpan.FromSeconds(10)));
        Assert.Equal(HttpStatusCode.NotFound, error.StatusCode);
    }

    [Fact]
    public void ServerThatNeverAnswersTimesOut()
    {
        var release = new HandlerGate();
        using var server = new LoopbackHttpServer(_ => release.Wait());
        var watch = Stopwatch.StartNew();
        Assert.Throws<TimeoutException>(() => BackgroundHttp.Head(server.Url(), TimeSpan.FromSeconds(1), CancellationToken.None));
        release.Open();
        // The lower bound leaves a little room for timer precision. The upper one is below the 10
        // s after which the gate lets go by itself, so a call ended by the gate would not pass.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 5);
    }

    [Fact]
    public void StalledBodyTimesOutOnTheNextRead()
    {
        var release = new HandlerGate();
        using var server = new LoopbackHttpServer(async c =>
        {
            // Announces 200 bytes but sends 100. The flush gets the headers and that half to the
            // client, so the request succeeds and only a later read stalls.
            c.Response.ContentLength64 = 200;
            await c.Response.OutputStream.WriteAsync(new byte[100]);
            await c.Response.OutputStream.FlushAsync();
            await release.Wait();
        });
        using var body = BackgroundHttp.GetRange(server.Url(), null, TimeSpan.FromSeconds(1));
        var buffer = new byte[1024];
        int got = 0;
        var watch = Stopwatch.StartNew();
        Action readToTheEnd = () =>
        {
            int read;
            while ((read = body.Stream.Read(buffer, 0, buffer.Length)) > 0)
                got += read;
        };
        Assert.Throws<TimeoutException>(readToTheEnd);
        release.Open();
        // The bytes that came before the stall must still be delivered, not lost to the timeout.
        Assert.Equal(100, got);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 5);
    }

    [Fact]
    public async Task AtMostFiveConnectionsReachOneHostAtOnce()
    {
        int active = 0, peak = 0;
        var release = new HandlerGate();
        using var server = new LoopbackHttpServer(async c =>
        {
            int now = Interlocked.Increment(ref active);
            // Uses the value returned by this handler's own increment; reading active again could
            // miss a peak if another handler finished in between.
            InterlockedMax(ref peak, now);
            await release.Wait();
            Interlocked.Decrement(ref active);
            await LoopbackHttpServer.Answer(c, "x"u8.ToArray());
        });
        Assert.Equal(5, BackgroundHttp.MaxConnectionsPerHost);

        // Each blocking request on its own thread: on pool threads they would wait for the pool to grow on a
        // small machine.
        var requests = Enumerable.Range(0, 7)
            .Select(_ => Task.Factory.StartNew(() => BackgroundHttp.Head(server.Url(), TimeSpan.FromSeconds(20), CancellationToken.None),
                CancellationToken.None, TaskCreationOptions.LongRunning, System.Threading.Tasks.TaskScheduler.Default))
            .ToArray();
        var watch = Stopwatch.StartNew();
        // Waits until five handlers are held at once, but gives up after 10 s so that a failure
        // cannot hang the test.
        while (Volatile.Read(ref active) < 5 && watch.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(5);
        Thread.Sleep(300); // room for a sixth connection, were the limit not kept
        // Read before the gate opens, while the first handlers still hold their connections and
        // the other requests have to wait.
        int peakWhileHeld = Volatile.Read(ref peak);
        release.Open();
        await Task.WhenAll(requests).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(5, peakWhileHeld);
        // All seven succeed, so the requests over the limit were queued, not refused.
        Assert.All(requests, r => Assert.Equal(200, r.Result.StatusCode));
    }

    /// <summary>
    /// Raises target to value without a lock, and never lowers it. CompareExchange returns what it
    /// found; if that differs from seen, another thread got in first and the loop reads again. With
    /// target 3 and value 4, if another thread writes 5 meanwhile, the swap fails, the next read
    /// gives 5 and the loop ends with 5 kept.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}
