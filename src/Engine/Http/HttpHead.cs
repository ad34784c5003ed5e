namespace Engine.Http;

/// <summary>
/// The answer to a HEAD request: the status, the announced length (null when none was given) and the resource's
/// validator for If-Range (see <see cref="HttpValidator"/>; null when the host gave none that may be used).
/// </summary>
public readonly record struct HttpHead(int StatusCode, long? ContentLength, string? Validator = null);
