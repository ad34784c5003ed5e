using System.Net;

namespace Engine.Web;

/// <summary>The one HTTP client behind every web request: pooled connections, the system proxy, the platform's
/// certificate validation. Time-outs are per request, so the client itself never times out.</summary>
internal static class WebClients
{
    private static readonly Lazy<HttpClient> LazyShared = new(Create);

    public static HttpClient Shared => LazyShared.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            UseProxy = true,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
