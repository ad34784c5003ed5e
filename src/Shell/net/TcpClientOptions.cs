namespace Shell.Net;

/// <summary>How <see cref="TcpClient"/> resolves hosts and makes its connections.</summary>
public sealed class TcpClientOptions
{
    /// <summary>Name resolution (the system's by default).</summary>
    public IHostResolver Resolver { get; init; } = DnsHostResolver.Instance;

    /// <summary>Connection maker; sockets when not set.</summary>
    public ITcpConnectionFactory? ConnectionFactory { get; init; }

    /// <summary>
    /// Speak TLS over the connection, checking the server's certificate against the host name. Off by default:
    /// the game server speaks plain TCP.
    /// </summary>
    public bool UseTls { get; init; }

    /// <summary>Seconds of unscaled frame time a connect may take, name resolution included.</summary>
    public float ConnectTimeoutSeconds { get; init; } = 10f;

    /// <summary>
    /// Received bytes waiting to be cut past which no receive is armed; the peer is then held back by TCP flow
    /// control until the frame pump has caught up.
    /// </summary>
    public int ReceiveBacklogLimit { get; init; } = 4 << 20;

    /// <summary>Bytes waiting to be sent past which the connection is closed (a peer that stopped reading).</summary>
    public int SendQueueLimit { get; init; } = 4 << 20;

    /// <summary>Messages the frame pump hands to the scripts at most per frame; the rest wait, in order.</summary>
    public int MessagesPerFrame { get; init; } = 1000;

    /// <summary>Frame bytes after which the frame pump stops handing messages to the scripts for this frame.</summary>
    public int BytesPerFrame { get; init; } = 1 << 20;
}
