using System.Net;

namespace Shell.Net;

/// <summary>Turns a host name or address text into addresses, asynchronously.</summary>
public interface IHostResolver
{
    /// <summary>The addresses of <paramref name="host"/>, first preferred; empty when there are none.</summary>
    Task<IPAddress[]> ResolveAsync(string host, CancellationToken cancel);
}
