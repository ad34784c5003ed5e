using System.Text;

namespace Engine.Web;

/// <summary>
/// One web request read whole into memory: GET, POST with a form or a raw body, or a read of a "file://" URL.
/// Made on the main thread, sent with <see cref="Send"/>, then polled (<see cref="IsDone"/>) or yielded from a
/// frame-driven task. The transfer runs on pool threads; its outcome becomes visible whole, on the main thread at
/// the start of a frame (at once when no frame loop runs), so within a frame and after <see cref="IsDone"/> turns
/// true the code, bytes and error never change. A status of 400 or above counts as an error, with the body still
/// readable. Every member may be read from any thread.
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    /// <summary>Bodies larger than this end the request with an error instead of filling memory.</summary>
    public const long DefaultMaxResponseBytes = 256L * 1024 * 1024;

    public const string TimeoutError = "Request timeout";
    public const string AbortError = "Request aborted";

    private const int ReadChunk = 16 * 1024;
    private const long InitialCapacityLimit = 64L * 1024 * 1024;

    private readonly Func<CancellationToken, Task<(byte[] Body, string? ContentType)>>? _body;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly CancellationTokenSource _cancel = new();
    private WebResult? _pending; // written once by the transfer or by Abort
    private WebResult? _result;  // what readers see: the pending outcome once adopted
    private int _sent;
    private int _aborted;
    private long _uploaded;
    private long _uploadTotal = -1;
    private long _downloaded;
    private long _expected = -1;
    private bool _disposed;

    private WebRequest(string url, string method, Func<CancellationToken, Task<(byte[], string?)>>? body)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
        _body = body;
    }

    // ---- making

    /// <summary>A GET of <paramref name="url"/>; "file://" URLs read the file.</summary>
    public static WebRequest Get(string url) => new(url, "GET", null);

    /// <summary>A POST of the form's fields and file sections.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, "POST", async token =>
        {
            using var content = form.ToContent();
            var bytes = await content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            return (bytes, content.Headers.ContentType?.ToString());
        });
    }

    /// <summary>A POST of text fields only, URL-encoded.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var form = new WebForm();
        foreach (var (name, value) in fields)
            form.AddField(name, value);
        return Post(url, form);
    }

    /// <summary>A POST of a raw body sent as it is.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(body);
        return new WebRequest(url, "POST", _ => Task.FromResult<(byte[], string?)>((body, contentType)));
    }

    /// <summary>Adds a request header (before <see cref="Send"/>); "Content-Type" replaces the body's own.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent(nameof(SetRequestHeader));
        _headers.Add(new(name, value));
    }

    /// <summary>Seconds the whole request may take before it ends with <see cref="TimeoutError"/>; 0 means no limit.</summary>
    public int Timeout { get; set; }

    /// <summary>Largest body kept; a larger one ends the request with an error.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    public string Url { get; }

    public string Method { get; }

    // ---- sending and stopping

    /// <summary>Starts the transfer and returns at once; the request itself is the operation to wait on.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Interlocked.Exchange(ref _sent, 1) == 1)
            throw new InvalidOperationException("A web request is sent once; make a new one to send again.");
        if (IsDone)
            return this; // aborted before it was sent
        if (Timeout > 0)
            _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        WebRequestPump.Track(this);
        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Stops a request under way: it is done at once with <see cref="AbortError"/>. Once the transfer has
    /// ended, its own outcome stands and shows at once.</summary>
    public void Abort()
    {
        if (IsDone)
            return;
        Interlocked.Exchange(ref _aborted, 1);
        Publish(WebResult.Failed(AbortError));
        Adopt();
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The transfer finished meanwhile and let go of its token.
        }
    }

    /// <summary>Aborts a request under way and lets go of its body; the body can no longer be read.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        Abort();
        _disposed = true;
    }

    // ---- querying

    public bool IsDone => Visible is not null;

    /// <summary>The download progress, as frame-driven waits and watchdogs read it.</summary>
    public float Progress => DownloadProgress;

    /// <summary>0 to 1: bytes received over the announced length; 0 while no length is known; 1 when done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone)
                return 1f;
            long expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Min(1f, (float)((double)Interlocked.Read(ref _downloaded) / expected)) : 0f;
        }
    }

    /// <summary>0 to 1: bytes of the body sent over its length; 1 once a request without a body is under way.</summary>
    public float UploadProgress
    {
        get
        {
            if (IsDone)
                return 1f;
            long total = Interlocked.Read(ref _uploadTotal);
            if (total < 0)
                return 0f;
            return total == 0 ? 1f : (float)((double)Interlocked.Read(ref _uploaded) / total);
        }
    }

    /// <summary>Bytes of the body received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>The HTTP status; 0 before it is known, for file reads and for transport failures.</summary>
    public long ResponseCode => Visible?.ResponseCode ?? 0;

    /// <summary>The error text, or null: transport failures, time-out, abort, and statuses of 400 and above.</summary>
    public string? Error => Visible?.Error;

    /// <summary>The body received; empty before the request is done.</summary>
    public byte[] Bytes
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return Visible?.Bytes ?? Array.Empty<byte>();
        }
    }

    /// <summary>The body as text, in the response's charset (UTF-8 when it names none or one not known).</summary>
    public string Text
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var result = Visible;
            return result is null ? "" : Decode(result.Bytes, result.Charset);
        }
    }

    // ---- transfer (pool threads)

    private async Task RunAsync()
    {
        var token = _cancel.Token;
        WebResult result;
        try
        {
            result = FileUrl.TryGetPath(Url, out var path)
                ? await ReadFileAsync(path, token).ConfigureAwait(false)
                : await FetchAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            result = WebResult.Failed(Volatile.Read(ref _aborted) == 1 ? AbortError : TimeoutError);
        }
        catch (Exception e)
        {
            result = WebResult.Failed(Innermost(e).Message);
        }
        Publish(result);
        _cancel.Dispose();
    }

    private async Task<WebResult> ReadFileAsync(string path, CancellationToken token)
    {
        Interlocked.Exchange(ref _uploadTotal, 0);
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        if (file.Length > MaxResponseBytes)
            return WebResult.Failed(TooLarge(file.Length));
        Interlocked.Exchange(ref _expected, file.Length);
        var bytes = await ReadAllAsync(file, token).ConfigureAwait(false);
        return bytes is null ? WebResult.Failed(TooLarge(_downloaded)) : new WebResult(0, bytes, null, null);
    }

    private async Task<WebResult> FetchAsync(CancellationToken token)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebResult.Failed($"Malformed URL: {Url}");

        using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (_body is not null)
        {
            var (body, contentType) = await _body(token).ConfigureAwait(false);
            message.Content = new UploadContent(body, contentType, sent => Interlocked.Exchange(ref _uploaded, sent));
            Interlocked.Exchange(ref _uploadTotal, body.Length);
        }
        else
        {
            Interlocked.Exchange(ref _uploadTotal, 0);
        }
        foreach (var (name, value) in _headers)
            AddHeader(message, name, value);

        using var response = await WebClients.Shared
            .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        long code = (int)response.StatusCode;
        long? length = response.Content.Headers.ContentLength;
        if (length > MaxResponseBytes)
            return WebResult.Failed(TooLarge(length.Value), code);
        Interlocked.Exchange(ref _expected, length ?? -1);

        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var bytes = await ReadAllAsync(stream, token).ConfigureAwait(false);
        if (bytes is null)
            return WebResult.Failed(TooLarge(_downloaded), code);
        string? error = code >= 400 ? $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd() : null;
        return new WebResult(code, bytes, error, response.Content.Headers.ContentType?.CharSet);
    }

    /// <summary>Reads to the end, counting received bytes; null when the body passes the size limit.</summary>
    private async Task<byte[]?> ReadAllAsync(Stream stream, CancellationToken token)
    {
        long expected = Interlocked.Read(ref _expected);
        using var buffer = new MemoryStream(expected > 0 ? (int)Math.Min(expected, InitialCapacityLimit) : ReadChunk);
        var chunk = new byte[ReadChunk];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxResponseBytes)
                return null;
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref _downloaded, read);
        }
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    private static void AddHeader(HttpRequestMessage message, string name, string value)
    {
        if (message.Headers.TryAddWithoutValidation(name, value))
            return;
        // Content headers (Content-Type and the like) belong to the body; a request without one gets an empty body.
        message.Content ??= new ByteArrayContent(Array.Empty<byte>());
        message.Content.Headers.Remove(name);
        message.Content.Headers.TryAddWithoutValidation(name, value);
    }

    /// <summary>The first outcome wins: a completion after an abort, or an abort after completion, changes nothing.</summary>
    private void Publish(WebResult result) => Interlocked.CompareExchange(ref _pending, result, null);

    /// <summary>True once the transfer has an outcome, visible or not yet (tests).</summary>
    internal bool IsTransferFinished => Volatile.Read(ref _pending) is not null;

    /// <summary>Makes a finished transfer's outcome visible; true once it is. Called on the main thread.</summary>
    internal bool Adopt()
    {
        var pending = Volatile.Read(ref _pending);
        if (pending is null)
            return false;
        Interlocked.CompareExchange(ref _result, pending, null);
        return true;
    }

    private WebResult? Visible
    {
        get
        {
            var result = Volatile.Read(ref _result);
            if (result is null && !Runtime.IsRunning && Adopt())
                result = Volatile.Read(ref _result);
            return result;
        }
    }

    private string TooLarge(long bytes) =>
        $"Response too large: {bytes} bytes, more than the limit of {MaxResponseBytes} bytes";

    private void ThrowIfSent(string operation)
    {
        if (Volatile.Read(ref _sent) == 1)
            throw new InvalidOperationException($"{operation} must be called before Send.");
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null)
            e = e.InnerException;
        return e;
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // Unknown charset: UTF-8 is the best guess for this game's servers.
            }
        }
        ReadOnlySpan<byte> span = bytes;
        var preamble = encoding.Preamble;
        if (span.StartsWith(preamble))
            span = span[preamble.Length..];
        return encoding.GetString(span);
    }
}
