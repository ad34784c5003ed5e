using System.Net;
using System.Net.Sockets;

namespace Shell.Net;

internal static class HostResolverExtensions
{
    /// <summary>The first address of the answer; a host with no address fails like an unknown one.</summary>
    public static async Task<IPAddress> ResolveFirstAsync(this IHostResolver resolver, string host, CancellationToken cancel)
    {
        var addresses = await resolver.ResolveAsync(host, cancel).ConfigureAwait(false);
        return addresses.Length > 0 ? addresses[0] : throw new SocketException((int)SocketError.HostNotFound);
    }
}
