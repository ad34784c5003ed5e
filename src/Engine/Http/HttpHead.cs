namespace Engine.Http;

/// <summary>The answer to a HEAD request: the status and the announced length (null when none was given).</summary>
public readonly record struct HttpHead(int StatusCode, long? ContentLength);
