using System.Net;

namespace Shell.Net;

/// <summary>
/// One TCP connection attempt and, once connected, its byte stream. Made by <see cref="TcpClient"/> for each
/// connect; tests put their own in through <see cref="TcpClientOptions.ConnectionFactory"/>.
/// Operations complete on pool threads. <see cref="Close"/> may be called from any thread and fails every
/// pending operation.
/// </summary>
public interface ITcpConnection
{
    /// <summary>Makes a stream socket of the address's family with no-delay set; throws when it cannot.</summary>
    void Open(IPAddress address);

    /// <summary>Connects the socket made by <see cref="Open"/>.</summary>
    Task ConnectAsync(IPAddress address, int port, string hostName, CancellationToken cancel);

    /// <summary>Receives up to the buffer's length; 0 when the peer has closed.</summary>
    ValueTask<int> ReceiveAsync(Memory<byte> buffer);

    /// <summary>Sends the bytes; gives the count written.</summary>
    ValueTask<int> SendAsync(ReadOnlyMemory<byte> data);

    /// <summary>Whether the socket reports itself connected.</summary>
    bool IsConnected { get; }

    /// <summary>Shuts the connection down in both directions.</summary>
    void Shutdown();

    /// <summary>Closes the socket.</summary>
    void Close();
}
