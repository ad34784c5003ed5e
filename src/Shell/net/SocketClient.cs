/*
 * Runs one connection at a time through connect, send and receive. Connect drops the old
 * connection and starts ConnectAsync, which resolves the host, opens the socket, creates the send
 * queue and starts the receive loop. The connection field doubles as the mark of the current
 * attempt: each completion compares its own connection with it and gives up when they differ.
 * Errors in sending or receiving end in Fail, which closes and then raises CloseHandler; a failed
 * connect raises ConnectError instead.
 */
using Engine;

namespace Shell.Net;

/// <summary>
/// The older client of the same kind as <see cref="TcpClient"/>; nothing in the shell makes one. It receives
/// into a new 10,240-byte array each time, reports connect failures through <see cref="ConnectError"/> and
/// asks for a reconnect when a send finds no connection. Completions run on pool threads; the operations
/// are called on the main thread.
/// </summary>
public sealed class SocketClient
{
    public const int bufferSize = 10240;

    /// <summary>
    /// Guards the swap of connection, send queue and attempt. ConnectAsync and Fail call Close
    /// while holding it, which works because a C# lock can be re-entered by its own thread.
    /// </summary>
    private readonly object _gate = new();
    private readonly TcpClientOptions _options;
    /// <summary>
    /// Volatile because sends and the receive loop read it without the lock.
    /// </summary>
    private volatile ITcpConnection? connection;
    private string mServerAddress = "";
    private int mPort;
    private volatile bool m_isConnected;
    private SendQueue? _sendQueue;
    private CancellationTokenSource? _attempt;

    public SocketClient(TcpClientOptions? options = null) => _options = options ?? new TcpClientOptions();

    // Events

    public event EventHandler<SocketMessageReceivedFromServer>? SocketMessageReceivedFromServer;
    public event EventHandler<CreateConnectionAsyncArgs>? CreateConnectCompleted;
    public event EventHandler<SocketMessageArgs>? CloseHandler;
    public event EventHandler<SocketMessageArgs>? ConnectError;
    public event EventHandler? ReconnectHandler;

    // State

    public bool IsConnected => m_isConnected;
    public string ServerAddress => mServerAddress;
    public int Port => mPort;

    // Operations (main thread)

    /// <summary>Closes any connection, then connects to a host name or address.</summary>
    public void Connect(string serverAddress, int port)
    {
        // Clearing the old connection first makes its late completions fail their identity check,
        // so they cannot disturb the new attempt.
        Close();
        mServerAddress = serverAddress;
        mPort = port;
        var attempt = new CancellationTokenSource();
        ITcpConnection made;
        lock (_gate)
        {
            made = (_options.ConnectionFactory ?? SocketConnectionFactory.Instance).Create(_options.UseTls);
            connection = made;
            _attempt = attempt;
        }
        _ = ConnectAsync(made, serverAddress, port, attempt.Token);
    }

    /// <summary>Queues an array to send; without a connected socket it asks for a reconnect instead.</summary>
    public void SendMessageToServer(byte[]? data)
    {
        var current = connection;
        if (current is null)
        {
            Log.Info("NetWork,SendMessage Error.");
            ReconnectHandler?.Invoke(this, EventArgs.Empty);
            return;
        }
        if (!current.IsConnected || !m_isConnected)
        {
            Log.Info($"NetWork,SendMessage Error:{current.IsConnected}");
            ReconnectHandler?.Invoke(this, EventArgs.Empty);
            return;
        }
        if (data is not null)
            _sendQueue?.TryEnqueue(data);
    }

    /// <summary>
    /// Detaches the connection under the lock, then closes the socket, so a repeated call finds
    /// null and returns. Cancelling the attempt ends a resolve or connect still under way.
    /// CloseHandler is not raised here, so a close asked for by the owner gives no notice.
    /// </summary>
    public void Close()
    {
        ITcpConnection? closing;
        lock (_gate)
        {
            closing = connection;
            connection = null;
            m_isConnected = false;
            _sendQueue?.Complete();
            _sendQueue = null;
            _attempt?.Cancel();
            _attempt?.Dispose();
            _attempt = null;
        }
        if (closing is null)
            return;
        // Shutdown can throw when the peer has already gone; catching it lets the socket still be
        // closed below.
        try
        {
            if (closing.IsConnected)
                closing.Shutdown();
        }
        catch (Exception e)
        {
            Log.Info($"NetWork, Close err:{e.Message}");
        }
        closing.Close();
    }

    /// <summary>The tick: nothing to do.</summary>
    public void Update()
    {
    }

    /// <summary>Drops the five handler lists.</summary>
    public void Dispose()
    {
        SocketMessageReceivedFromServer = null;
        CreateConnectCompleted = null;
        CloseHandler = null;
        ConnectError = null;
        ReconnectHandler = null;
    }

    // Completions (pool threads); those of a connection no longer held change nothing.

    private async Task ConnectAsync(ITcpConnection made, string host, int port, CancellationToken cancel)
    {
        try
        {
            var address = await _options.Resolver.ResolveFirstAsync(host, cancel).ConfigureAwait(false);
            made.Open(address);
            await made.ConnectAsync(address, port, host, cancel).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // A cancelled attempt also lands here, but Close has already replaced or cleared the
            // field, so it ends without a ConnectError.
            lock (_gate)
            {
                if (!ReferenceEquals(made, connection))
                    return;
                Close();
            }
            ConnectError?.Invoke(this, new SocketMessageArgs(e.Message));
            return;
        }
        // Close may have run while the connect was finishing. The check and the queue's creation
        // share one lock, so a later Close finds the queue and completes it.
        lock (_gate)
        {
            if (!ReferenceEquals(made, connection))
            {
                made.Close();
                return;
            }
            _sendQueue = new SendQueue(made,
                message => Fail(made, $"NetWork, SendMessage Error:{message}"),
                message => Fail(made, $"NetWork, SendMessageToServerComplete Error:{message}"));
        }
        // Raised before the receive loop starts, so handlers learn of the connection ahead of its
        // first data.
        CreateConnectCompleted?.Invoke(this, new CreateConnectionAsyncArgs(true));
        m_isConnected = true;
        _ = ReceiveLoopAsync(made);
    }

    private async Task ReceiveLoopAsync(ITcpConnection made)
    {
        while (ReferenceEquals(made, connection))
        {
            // A fresh array each round, because subscribers receive this one and may keep it; only
            // its first count bytes are data.
            var data = new byte[bufferSize];
            int count;
            try
            {
                count = await made.ReceiveAsync(data).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Fail(made, $"NetWork, KeepConnect Error:{e.Message}");
                return;
            }
            // Bytes that arrive after a close or a newer connect are dropped.
            if (!ReferenceEquals(made, connection) || !m_isConnected)
                return;
            // Zero means the peer closed its side, which is handled like a receive error.
            if (count <= 0)
            {
                Fail(made, $"NetWork, KeepConnect Error.{count}");
                return;
            }
            SocketMessageReceivedFromServer?.Invoke(this, new SocketMessageReceivedFromServer(data, count));
        }
    }

    /// <summary>
    /// The send queue and the receive loop can both report the same broken connection. The first
    /// one clears the field through Close and the other returns at the check, so CloseHandler is
    /// raised once at most for a connection. It is raised outside this lock, so handlers do not run
    /// while holding it.
    /// </summary>
    private void Fail(ITcpConnection made, string message)
    {
        lock (_gate)
        {
            if (!ReferenceEquals(made, connection))
                return;
            Close();
        }
        CloseHandler?.Invoke(this, new SocketMessageArgs(message));
    }
}
