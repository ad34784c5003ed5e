/*
 * Open makes the socket, ConnectAsync connects it and, when asked, runs the TLS handshake over it.
 * From then on, a set TLS stream decides whether bytes pass through it or straight through the
 * socket. Calls must come in that order, since connecting or transferring without a socket throws.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;

namespace Shell.Net;

/// <summary>A socket connection, optionally wrapped in TLS with the certificate checked against the host name.</summary>
public sealed class SocketConnection : ITcpConnection
{
    private readonly bool _useTls;
    private Socket? _socket;
    private SslStream? _tls;
    private volatile bool _closed;

    public SocketConnection(bool useTls) => _useTls = useTls;

    public bool IsConnected => _socket is { Connected: true };

    public void Open(IPAddress address)
    {
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _socket = socket;
        // A Close that ran before the socket was stored had nothing to close, so the flag it left
        // makes Open dispose the new socket.
        if (_closed)
            socket.Dispose();
    }

    public async Task ConnectAsync(IPAddress address, int port, string hostName, CancellationToken cancel)
    {
        var socket = Socket;
        await socket.ConnectAsync(new IPEndPoint(address, port), cancel).ConfigureAwait(false);
        if (!_useTls)
            return;
        // The stream does not own the socket; Close disposes the one and closes the other.
        var tls = new SslStream(new NetworkStream(socket, ownsSocket: false));
        // Stored before the handshake so that Close can dispose it midway.
        _tls = tls;
        await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = hostName }, cancel)
            .ConfigureAwait(false);
    }

    public ValueTask<int> ReceiveAsync(Memory<byte> buffer) =>
        _tls is { } tls ? tls.ReadAsync(buffer) : Socket.ReceiveAsync(buffer, SocketFlags.None);

    public async ValueTask<int> SendAsync(ReadOnlyMemory<byte> data)
    {
        if (_tls is { } tls)
        {
            // The TLS write gives no count, so the full length is reported; SendQueue treats any
            // other number as a failure.
            await tls.WriteAsync(data).ConfigureAwait(false);
            return data.Length;
        }
        return await Socket.SendAsync(data, SocketFlags.None).ConfigureAwait(false);
    }

    public void Shutdown() => _socket?.Shutdown(SocketShutdown.Both);

    public void Close()
    {
        _closed = true;
        _tls?.Dispose();
        _socket?.Close();
    }

    private Socket Socket => _socket ?? throw new InvalidOperationException("The connection is not open; connect first.");
}
