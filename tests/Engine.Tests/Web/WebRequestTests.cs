/*
 * Exercises WebRequest against a loopback HTTP server and local files. A request transfers in the
 * background, but its outcome is published by an engine frame, so most tests send, call
 * StepUntilDone and then inspect the result. Server handlers run alongside the test and hand over
 * what they received through captured variables, while gates and events hold them at chosen
 * moments. Each test gets its own runtime, and console echo of the log is off until Dispose.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Engine.Tests.Http;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public WebRequestTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        _rt.Dispose();
        Log.EchoToConsole = true;
    }

    /// <summary>Steps frames until the request is done, for at most 10 s of real time.</summary>
    private void StepUntilDone(WebRequest request)
    {
        var watch = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the request never finished");
            // The sleep gives the background transfer real time, and the step lets the engine
            // publish its outcome; neither alone would end the loop.
            Thread.Sleep(2);
            _rt.Step();
        }
    }

    /// <summary>
    /// Waits without stepping a frame, so the transfer is over while its outcome is still
    /// unpublished.
    /// </summary>
    private static void WaitForTransfer(WebRequest request)
    {
        var watch = Stopwatch.StartNew();
        while (!request.IsTransferFinished)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the transfer never finished");
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void GetGivesBytesTextAndStatus()
    {
        // Text beyond ASCII shows that the body is decoded as UTF-8, since other encodings would
        // garble it.
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Answer(c, Encoding.UTF8.GetBytes("héllo 你好")));
        using var request = WebRequest.Get(server.Url("/a")).Send();
        StepUntilDone(request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("héllo 你好", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo 你好"), request.Bytes);
        Assert.Equal(1f, request.Progress);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(400, "HTTP/1.1 400 Bad Request")]
    [InlineData(204, null)]
    [InlineData(302, null)] // a redirect without a target is an answer, not an error
    public void StatusOf400AndAboveIsAnErrorWithTheBodyKept(int status, string? error)
    {
        // Status 204 does not allow a body, so that case sends none and expects empty text.
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Answer(c, status == 204 ? [] : "body"u8.ToArray(), status));
        using var request = WebRequest.Get(server.Url()).Send();
        StepUntilDone(request);

        Assert.Equal(error, request.Error);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(status == 204 ? "" : "body", request.Text);
    }

    [Fact]
    public void TimeOutEndsAStalledRequestWithTheTimeOutError()
    {
        // The gate keeps the handler from answering until the request has already timed out, so
        // the late answer cannot win.
        var release = new HandlerGate();
        using var server = new LoopbackHttpServer(async c =>
        {
            await release.Wait();
            await LoopbackHttpServer.Answer(c, "late"u8.ToArray());
        });
        var watch = Stopwatch.StartNew();
        using var request = WebRequest.Get(server.Url());
        request.Timeout = 1;
        request.Send();
        StepUntilDone(request);
        release.Open();

        Assert.Equal(WebRequest.TimeoutError, request.Error);
        // The limit of 1 is in seconds. The lower bound of 0.9 leaves room for timer inaccuracy,
        // and the upper one for a slow machine.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 5);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void AbortEndsTheRequestAtOnceAndALaterAnswerChangesNothing()
    {
        // One event tells that the server holds the request, the other that its late answer has
        // been tried. With them the test orders both sides without guessing at delays.
        using var received = new ManualResetEventSlim();
        using var answered = new ManualResetEventSlim();
        var release = new HandlerGate();
        using var server = new LoopbackHttpServer(async c =>
        {
            received.Set();
            await release.Wait();
            // Writing to an aborted connection may throw, so the signal is set in a finally block
            // and the test does not hang on it.
            try { await LoopbackHttpServer.Answer(c, "late"u8.ToArray()); }
            finally { answered.Set(); }
        });
        using var request = WebRequest.Get(server.Url()).Send();
        // Aborting only after the server has the request makes sure that a transfer in flight is
        // cut off, not one that never began.
        Assert.True(received.Wait(TimeSpan.FromSeconds(5)));
        _rt.Steps(3);
        Assert.False(request.IsDone);

        request.Abort();
        // No frame is stepped between the abort and this check: an abort shows at once, unlike a
        // normal outcome.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.AbortError, request.Error);

        release.Open();
        Assert.True(answered.Wait(TimeSpan.FromSeconds(5)));
        // Gives the late answer frames in which it could wrongly replace the abort error.
        _rt.Steps(3);
        Assert.Equal(WebRequest.AbortError, request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void MultipartPostArrivesWithFieldsAndTheFileSection()
    {
        // Holds a zero and values above 0x7F, so the section arrives intact only if it is sent as
        // raw bytes and not as text.
        byte[] audio = [0x00, 0xFF, 0x1C, 0x0D, 0x0A, 0x2D, 0x2D, 0x80];
        string? contentType = null;
        byte[] received = [];
        using var server = new LoopbackHttpServer(async c =>
        {
            contentType = c.Request.ContentType;
            // The body is read before the answer goes out, so both captured variables are set by
            // the time the request is done.
            received = await LoopbackHttpServer.ReadBody(c.Request);
            await LoopbackHttpServer.Answer(c, "ok"u8.ToArray());
        });
        var form = new WebForm()
            .AddField("id", "1001")
            .AddField("rand", "r")
            .AddField("code", "c 1")
            .AddBinaryData("audio", audio, "iat.mp3", "audio/mp3");
        using var request = WebRequest.Post(server.Url("/up"), form).Send();
        StepUntilDone(request);

        Assert.Null(request.Error);
        Assert.Equal("ok", request.Text);
        var parts = MultipartBody.Parse(contentType!, received);
        // Parts must arrive in the order in which they were added, and the checks below index them
        // by it.
        Assert.Equal(new[] { "id", "rand", "code", "audio" }, parts.Select(p => p.Name));
        Assert.Equal("1001", Encoding.UTF8.GetString(parts[0].Data));
        Assert.Equal("c 1", Encoding.UTF8.GetString(parts[2].Data));
        Assert.Equal("iat.mp3", parts[3].FileName);
        Assert.Equal("audio/mp3", parts[3].ContentType);
        Assert.Equal(audio, parts[3].Data);
        Assert.Equal(1f, request.UploadProgress);
    }

    [Fact]
    public void FieldsOnlyPostIsUrlEncoded()
    {
        string? body = null, type = null;
        using var server = new LoopbackHttpServer(async c =>
        {
            type = c.Request.ContentType;
            body = Encoding.UTF8.GetString(await LoopbackHttpServer.ReadBody(c.Request));
            await LoopbackHttpServer.Answer(c, []);
        });
        using var request = WebRequest.Post(server.Url(), new Dictionary<string, string> { ["a"] = "1", ["b"] = "x y&z" }).Send();
        StepUntilDone(request);

        Assert.Equal("application/x-www-form-urlencoded", type);
        // Form encoding turns the space into a plus and the ampersand into %26, so "x y&z" cannot
        // be mistaken for two fields.
        Assert.Equal("a=1&b=x+y%26z", body);
    }

    [Fact]
    public void RawBodyGoesOutWithTheHeadersSet()
    {
        byte[] received = [];
        string? type = null, custom = null;
        using var server = new LoopbackHttpServer(async c =>
        {
            type = c.Request.ContentType;
            custom = c.Request.Headers["X-Token"];
            received = await LoopbackHttpServer.ReadBody(c.Request);
            await LoopbackHttpServer.Answer(c, []);
        });
        // Not sent yet, because headers can be set only before Send; the last assertion checks
        // that a later one is refused.
        using var request = WebRequest.Post(server.Url(), [1, 2, 3]);
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("X-Token", "t1");
        request.Send();
        StepUntilDone(request);

        Assert.Equal(new byte[] { 1, 2, 3 }, received);
        Assert.Equal("application/json", type);
        Assert.Equal("t1", custom);
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
    }

    [Fact]
    public void DownloadProgressFollowsTheBodyAsItArrives()
    {
        using var half = new ManualResetEventSlim();
        var release = new HandlerGate();
        using var server = new LoopbackHttpServer(async c =>
        {
            // The announced length is what progress is measured against: 1000 of 2000 bytes gives
            // exactly 0.5.
            c.Response.ContentLength64 = 2000;
            await c.Response.OutputStream.WriteAsync(new byte[1000]);
            // Without the flush the first half could stay in the server's buffer and the client
            // would never see it.
            await c.Response.OutputStream.FlushAsync();
            half.Set();
            await release.Wait();
            await c.Response.OutputStream.WriteAsync(new byte[1000]);
        });
        using var request = WebRequest.Get(server.Url()).Send();
        half.Wait(TimeSpan.FromSeconds(5));
        var watch = Stopwatch.StartNew();
        // No frame is stepped here, so the byte count and progress must move with the transfer
        // itself, while IsDone stays false.
        while (request.DownloadedBytes < 1000 && watch.Elapsed < TimeSpan.FromSeconds(5))
            Thread.Sleep(2);

        Assert.Equal(0.5f, request.DownloadProgress);
        Assert.False(request.IsDone);
        release.Open();
        StepUntilDone(request);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(2000, request.Bytes.Length);
    }

    /// <summary>
    /// With a Content-Length of 100 the excess over 10 can be known from the headers; with a
    /// chunked body it shows only as the bytes are counted. Both must end in the same error and an
    /// empty body.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodyOverTheLimitIsAnError(bool announced)
    {
        using var server = new LoopbackHttpServer(async c =>
        {
            if (announced)
                c.Response.ContentLength64 = 100;
            else
                c.Response.SendChunked = true;
            await c.Response.OutputStream.WriteAsync(new byte[100]);
        });
        using var request = WebRequest.Get(server.Url());
        request.MaxResponseBytes = 10;
        request.Send();
        StepUntilDone(request);

        Assert.StartsWith("Response too large", request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void FileUrlIsReadRawWithoutUnescaping()
    {
        // The folder and file names really contain percent signs. Unescaping would turn "a%20b c"
        // into "a b c", a folder that was not created.
        string folder = Path.Combine(_rt.PersistentDataPath, "a%20b c");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "lua%2E.zbk");
        byte[] bytes = [9, 8, 7, 0, 255];
        File.WriteAllBytes(path, bytes);

        using var request = WebRequest.Get("file://" + path).Send();
        StepUntilDone(request);

        Assert.Null(request.Error);
        Assert.Equal(bytes, request.Bytes);
    }

    [Fact]
    public void MissingFileIsAnErrorText()
    {
        using var request = WebRequest.Get("file://" + Path.Combine(_rt.PersistentDataPath, "none.zbk")).Send();
        StepUntilDone(request);

        // The message has to name the file, so that a failed load can be traced.
        Assert.Contains("none.zbk", request.Error);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// Neither Get nor Send may throw on a bad address; the failure arrives in Error like any
    /// other. The ftp address is well formed, but its scheme is refused with the same error.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public void MalformedUrlIsAnErrorNotAThrow(string url)
    {
        using var request = WebRequest.Get(url).Send();
        StepUntilDone(request);

        Assert.StartsWith("Malformed URL", request.Error);
    }

    [Fact]
    public void OutcomeBecomesVisibleOnlyAtTheNextFrame()
    {
        string path = Path.Combine(_rt.PersistentDataPath, "x.bin");
        File.WriteAllBytes(path, [1]);
        using var request = WebRequest.Get("file://" + path).Send();
        WaitForTransfer(request);

        // The transfer is over, yet nothing shows until a frame runs, so code within one frame
        // never sees a request change from pending to done.
        Assert.False(request.IsDone);
        Assert.Empty(request.Bytes);
        _rt.Step();
        Assert.True(request.IsDone);
        Assert.Equal(new byte[] { 1 }, request.Bytes);
    }

    [Fact]
    public void FrameDrivenTaskWaitsForTheRequest()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Answer(c, "config"u8.ToArray()));
        var waiter = new SceneObject("waiter").AddComponent<RequestWaiter>();
        waiter.StartTask(waiter.Fetch(server.Url()));
        var watch = Stopwatch.StartNew();
        // If the text never comes, the loop ends after ten seconds and the assertion fails on
        // null.
        while (waiter.Text is null && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(2);
            _rt.Step();
        }

        Assert.Equal("config", waiter.Text);
    }

    [Fact]
    public void SendingTwiceIsRefused()
    {
        // The file need not exist, since the second call is refused for having been sent before,
        // not for its outcome.
        using var request = WebRequest.Get("file:///nonexistent").Send();
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    [Fact]
    public void DisposedRequestRefusesItsBody()
    {
        // Held without using, because disposal is the step under test. It finishes the request
        // with no frame stepped.
        var request = WebRequest.Get("file:///nonexistent").Send();
        request.Dispose();
        Assert.True(request.IsDone);
        Assert.Throws<ObjectDisposedException>(() => request.Bytes);
    }

    public sealed class RequestWaiter : ScriptBehaviour
    {
        public string? Text { get; private set; }

        /// <summary>
        /// Yielding the request suspends the task until the request is done. The error takes the
        /// place of the text, so a failed fetch also sets Text and ends the caller's wait with
        /// something to read.
        /// </summary>
        public IEnumerator Fetch(string url)
        {
            using var request = WebRequest.Get(url).Send();
            yield return request;
            Text = request.Error ?? request.Text;
        }
    }
}
