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
}
