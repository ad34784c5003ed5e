namespace Shell.Net;

/// <summary>
/// One TCP connection to the game server. Events may be raised on pool threads; every operation is called on
/// the main thread. Handlers can be added and removed from any thread.
/// </summary>
public interface ISocketClient
{
    /// <summary>A chunk of 1 to 5,000 bytes arrived, in stream order.</summary>
    event EventHandler<SocketMessageReceivedFromServer>? SocketMessageReceivedFromServer;

    /// <summary>The connect result.</summary>
    event EventHandler<CreateConnectionAsyncArgs>? ConnectHandler;

    /// <summary>The client itself detected a close; carries the reason. Not raised for <see cref="Close"/>.</summary>
    event EventHandler<SocketMessageArgs>? CloseHandler;

    /// <summary>Drops every handler; nothing is raised afterwards. The socket is left to <see cref="Close"/>.</summary>
    void Dispose();

    /// <summary>Closes the connection or the pending attempt without raising anything.</summary>
    void Close();

    /// <summary>The frame tick: connect time-out and receive re-arming.</summary>
    void Update();

    /// <summary>Starts connecting to a host name or address.</summary>
    void Connect(string serverAddress, int port);

    /// <summary>Queues a whole frame to send; dropped when null, unconnected or still connecting.</summary>
    void SendMessageToServer(byte[]? data);
}
