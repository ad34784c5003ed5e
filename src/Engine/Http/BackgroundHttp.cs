using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Engine.Http;

/// <summary>
/// The blocking HTTP client for background threads (patch downloads): HEAD, GET with a byte range, per-request
/// time-outs, the system proxy, a per-host connection limit and one process-wide server-certificate check.
/// Every member may be called from any thread; the calls block the caller, so never make them on the main thread.
/// </summary>
public static class BackgroundHttp
{
    /// <summary>The time-out of a request made without one.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    private static readonly object Gate = new();
    private static RemoteCertificateValidationCallback? _certificateValidation;
    private static int _maxConnectionsPerHost = 5;
    private static HttpClient? _client;

    // ---- settings (process-wide)

    /// <summary>Most connections open at once to one host; a change applies to requests made after it.</summary>
    public static int MaxConnectionsPerHost
    {
        get => Volatile.Read(ref _maxConnectionsPerHost);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            lock (Gate)
            {
                if (value == _maxConnectionsPerHost)
                    return;
                _maxConnectionsPerHost = value;
                // A handler's limit is fixed once it has sent; requests under way keep the old client.
                _client = null;
            }
        }
    }

    /// <summary>
    /// Decides on every server certificate of this client, given the certificate (null when the server sent
    /// none), the chain the platform built (which the callback may rebuild with its own policy) and the platform's
    /// policy errors. Null means the platform's own check: accept only when there is no policy error.
    /// </summary>
    public static RemoteCertificateValidationCallback? ServerCertificateValidation
    {
        get => Volatile.Read(ref _certificateValidation);
        set => Volatile.Write(ref _certificateValidation, value);
    }

    // ---- requests

    /// <summary>A HEAD request with the default time-out.</summary>
    public static HttpHead Head(string url) => Head(url, DefaultTimeout, CancellationToken.None);

    /// <summary>A HEAD request: the status and the announced length. Transport failures and time-outs throw.</summary>
    public static HttpHead Head(string url, TimeSpan timeout, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, ToUri(url));
        using var response = Send(request, timeout, cancel);
        return new HttpHead((int)response.StatusCode, response.Content.Headers.ContentLength,
            HttpValidator.Of(response.Headers, response.Content.Headers));
    }

    /// <summary>A GET of the whole resource.</summary>
    public static HttpBody Get(string url, TimeSpan timeout, CancellationToken cancel = default) =>
        GetRange(url, null, timeout, cancel);

    /// <summary>
    /// A GET asking for the bytes from <paramref name="from"/> to the end ("Range: bytes=from-"); null asks for
    /// the whole resource. A server may answer with the whole body instead (status 200): check
    /// <see cref="HttpBody.RangeStart"/>. With <paramref name="ifRange"/> (a validator from
    /// <see cref="HttpValidator"/>) the range is asked for only while the resource is still that version; a host
    /// whose resource changed answers with the whole new one (200). A status of 400 or above, transport failures and
    /// time-outs throw.
    /// </summary>
    public static HttpBody GetRange(string url, long? from, TimeSpan timeout, CancellationToken cancel = default, string? ifRange = null)
    {
        if (from < 0)
            throw new ArgumentOutOfRangeException(nameof(from), from, "A range starts at byte 0 or later.");
        var request = new HttpRequestMessage(HttpMethod.Get, ToUri(url));
        if (from is long start)
        {
            request.Headers.Range = new RangeHeaderValue(start, null);
            if (ifRange is not null)
                request.Headers.IfRange = HttpValidator.ToIfRange(ifRange)
                    ?? throw new ArgumentException($"\"{ifRange}\" is neither a strong ETag nor an HTTP date.", nameof(ifRange));
        }
        HttpResponseMessage? response = null;
        try
        {
            response = Send(request, timeout, cancel);
            if ((int)response.StatusCode >= 400)
                throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase} for {url}", null, response.StatusCode);
            var stream = new TimedReadStream(response.Content.ReadAsStream(cancel), timeout, cancel);
            return new HttpBody(response, stream);
        }
        catch
        {
            response?.Dispose();
            throw;
        }
        finally
        {
            request.Dispose();
        }
    }

    // ---- plumbing

    private static HttpResponseMessage Send(HttpRequestMessage request, TimeSpan timeout, CancellationToken cancel)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        linked.CancelAfter(timeout);
        try
        {
            return Client.Send(request, HttpCompletionOption.ResponseHeadersRead, linked.Token);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new TimeoutException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{request.Method} {request.RequestUri} took longer than {timeout.TotalSeconds:0.#} s."));
        }
    }

    private static HttpClient Client
    {
        get
        {
            lock (Gate)
                return _client ??= Create(_maxConnectionsPerHost);
        }
    }

    private static HttpClient Create(int maxConnectionsPerHost)
    {
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = maxConnectionsPerHost,
            UseProxy = true, // the system's default proxy
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        handler.SslOptions.RemoteCertificateValidationCallback = ValidateServerCertificate;
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static bool ValidateServerCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        var check = ServerCertificateValidation;
        return check is null ? errors == SslPolicyErrors.None : check(sender, certificate, chain, errors);
    }

    private static Uri ToUri(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"\"{url}\" is not an http or https URL.", nameof(url));
        return uri;
    }
}
