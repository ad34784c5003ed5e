namespace Engine.Web;

/// <summary>The outcome of one web request, made once and published whole so a reader never sees half of it.</summary>
internal sealed record WebResult(long ResponseCode, byte[] Bytes, string? Error, string? Charset)
{
    public static WebResult Failed(string error, long responseCode = 0) => new(responseCode, Array.Empty<byte>(), error, null);
}
