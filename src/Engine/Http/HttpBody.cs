namespace Engine.Http;

/// <summary>
/// An open GET response whose body is read as a stream, on the thread that asked for it. Must be disposed; the
/// stream must not be used after that. Each read waits at most the request's time-out for data.
/// </summary>
public sealed class HttpBody : IDisposable
{
    private readonly HttpResponseMessage _response;

    internal HttpBody(HttpResponseMessage response, Stream stream)
    {
        _response = response;
        Stream = stream;
        StatusCode = (int)response.StatusCode;
        ContentLength = response.Content.Headers.ContentLength;
        RangeStart = response.Content.Headers.ContentRange?.From ?? 0;
        TotalLength = response.Content.Headers.ContentRange?.Length ?? (StatusCode == 206 ? null : ContentLength);
        Validator = HttpValidator.Of(response.Headers, response.Content.Headers);
    }

    public int StatusCode { get; }

    /// <summary>True for a 206 answer: the body starts at <see cref="RangeStart"/>, not at the file's start.</summary>
    public bool IsPartial => StatusCode == 206;

    /// <summary>Where the body starts in the whole resource: the range's first byte, or 0 for a whole body.</summary>
    public long RangeStart { get; }

    /// <summary>Bytes in this body, when announced.</summary>
    public long? ContentLength { get; }

    /// <summary>Bytes in the whole resource, when known (from the range answer, or the length of a whole body).</summary>
    public long? TotalLength { get; }

    /// <summary>The answer's validator (see <see cref="HttpValidator"/>), or null when it has none.</summary>
    public string? Validator { get; }

    public Stream Stream { get; }

    public void Dispose()
    {
        Stream.Dispose();
        _response.Dispose();
    }
}
