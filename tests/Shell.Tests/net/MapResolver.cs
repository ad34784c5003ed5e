using System.Net;
using Shell.Net;

namespace Shell.Tests.Net;

/// <summary>Answers from a fixed table, so no test sends a name query off the machine.</summary>
internal sealed class MapResolver(Dictionary<string, IPAddress[]> table) : IHostResolver
{
    public Task<IPAddress[]> ResolveAsync(string host, CancellationToken cancel) =>
        table.TryGetValue(host, out var addresses)
            ? Task.FromResult(addresses)
            : Task.FromException<IPAddress[]>(new System.Net.Sockets.SocketException(11001));

    public static MapResolver Loopback(string name) => new(new() { [name] = [IPAddress.Loopback] });
}
