/*
 * Creates a new, unopened connection per call and keeps no state, so one instance serves all.
 */
namespace Shell.Net;

/// <summary>Makes socket connections (the default).</summary>
public sealed class SocketConnectionFactory : ITcpConnectionFactory
{
    public static SocketConnectionFactory Instance { get; } = new();

    public ITcpConnection Create(bool useTls) => new SocketConnection(useTls);
}
