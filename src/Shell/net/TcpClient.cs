using System.Net;
using Engine;

namespace Shell.Net;

/// <summary>
/// The socket layer under the game client: one object per connect. Resolves the host and connects inside a
/// 10 s limit of unscaled frame time, keeps one 5,000-byte receive outstanding, sends whole arrays in call
/// order through one bounded writer, pauses receiving while too many received bytes wait, and reports the
/// connect result, each chunk and each close it detects. Completions run on pool threads; the operations are
/// called on the main thread. A completion of a connection the client no longer holds changes nothing.
/// </summary>
public sealed class TcpClient : ISocketClient
{
    /// <summary>Shared by every client and the reassembly: receive arming, chunk queue, buffer pool.</summary>
    internal static readonly object m_Locked = new();

    private const string Disconnected = "NetWork, ReceiveCallback Error:{socket disconnect}";

    private readonly TcpClientOptions _options;
    private volatile ITcpConnection? client;
    private volatile bool m_isConnected;
    private string mServerAddress = "";
    private int mPort;
    private volatile bool m_isWaitForConnect;
    private float m_waitForConnectTimer;
    private volatile bool m_isReceiving;
    private volatile bool m_isDispose;
    private CancellationTokenSource? _attempt;
    private SendQueue? _sendQueue;

    public TcpClient(TcpClientOptions? options = null) => _options = options ?? new TcpClientOptions();

    // Events

    public event EventHandler<SocketMessageReceivedFromServer>? SocketMessageReceivedFromServer;
    public event EventHandler<CreateConnectionAsyncArgs>? ConnectHandler;
    public event EventHandler<SocketMessageArgs>? CloseHandler;

    // State

    public bool IsConnected => m_isConnected;
    public bool IsConnecting => m_isWaitForConnect;
    public string ServerAddress => mServerAddress;
    public int Port => mPort;

    // Operations (main thread)

    public void Dispose()
    {
        m_isDispose = true;
        SocketMessageReceivedFromServer = null;
        ConnectHandler = null;
        CloseHandler = null;
    }

    public void Connect(string serverAddress, int port)
    {
        if (m_isWaitForConnect)
        {
            Log.Error($"NetWork, Connect Error. ( connecting {mServerAddress}:{mPort}, please waiting... )");
            return;
        }
        mServerAddress = serverAddress;
        mPort = port;
        m_isWaitForConnect = true;
        m_isConnected = false;
        m_waitForConnectTimer = 0;
        try
        {
            ArgumentNullException.ThrowIfNull(serverAddress);
            var connection = (_options.ConnectionFactory ?? SocketConnectionFactory.Instance).Create(_options.UseTls);
            var attempt = new CancellationTokenSource();
            lock (m_Locked)
            {
                client = connection;
                _attempt = attempt;
            }
            _ = ConnectAsync(connection, serverAddress, port, attempt.Token);
        }
        catch (Exception e)
        {
            FailConnect(e.Message);
        }
    }

    public void Update()
    {
        if (m_isWaitForConnect)
        {
            m_waitForConnectTimer += Time.UnscaledDeltaTime;
            if (m_waitForConnectTimer > _options.ConnectTimeoutSeconds)
            {
                // Under the lock, so a connect completing at this moment either wins or is stale.
                lock (m_Locked)
                {
                    if (!m_isWaitForConnect)
                        return;
                    m_isWaitForConnect = false;
                    CloseAndNotify("NetWork, Connect TimeOut.");
                }
            }
        }
        else if (client is not null)
        {
            Receive();
        }
    }

    public void SendMessageToServer(byte[]? data)
    {
        var connection = client;
        if (data is null || connection is null || m_isWaitForConnect)
            return;
        var queue = _sendQueue;
        if (queue is null)
            return;
        long waiting = queue.QueuedBytes;
        if (waiting + data.Length > _options.SendQueueLimit)
        {
            // The peer has stopped reading: holding more would only grow memory.
            Log.Error($"NetWork, send queue full: {waiting} bytes wait to be sent and the limit is {_options.SendQueueLimit}; closing the connection.");
            CloseAndNotify(connection, $"NetWork, SendMessage Error:send queue over {_options.SendQueueLimit} bytes");
            return;
        }
        // A queue that no longer takes arrays belongs to a failed send, which reports the close itself.
        queue.TryEnqueue(data);
    }

    /// <summary>
    /// Bytes received and not yet cut, read under <see cref="m_Locked"/> before each receive is armed; past
    /// <see cref="TcpClientOptions.ReceiveBacklogLimit"/> receiving pauses until the tick finds room again.
    /// </summary>
    public Func<int>? ReceiveBacklog { get; set; }

    public void Close()
    {
        lock (m_Locked)
        {
            var connection = client;
            client = null;
            _attempt?.Cancel();
            _attempt?.Dispose();
            _attempt = null;
            _sendQueue?.Complete();
            _sendQueue = null;
            if (m_isConnected)
            {
                m_isConnected = false;
                if (connection is not null)
                {
                    try
                    {
                        if (connection.IsConnected)
                            connection.Shutdown();
                        connection.Close();
                    }
                    catch (Exception e)
                    {
                        connection.Close();
                        Log.Info($"NetWork, Close err:{e.Message}");
                    }
                    Log.Info("-----NetWork, Close------");
                }
            }
            else
            {
                connection?.Close();
            }
            m_isWaitForConnect = false;
            m_waitForConnectTimer = 0;
            m_isReceiving = false;
        }
    }

    /// <summary>Closes, then, unless disposed, raises <see cref="CloseHandler"/> with the reason.</summary>
    public void CloseAndNotify(string message)
    {
        Close();
        if (!m_isDispose)
            CloseHandler?.Invoke(this, new SocketMessageArgs(message));
    }

    // Only the first failure of the current connection closes and notifies; later ones and those of
    // replaced connections are stale.
    private void CloseAndNotify(ITcpConnection connection, string message)
    {
        lock (m_Locked)
        {
            if (!ReferenceEquals(connection, client))
                return;
            CloseAndNotify(message);
        }
    }

    private void FailConnect(string message)
    {
        Close();
        if (!m_isDispose)
            ConnectHandler?.Invoke(this, new CreateConnectionAsyncArgs(false));
        Log.Info($"NetWork, Connect Error. ({message})");
    }

    // Connecting (pool threads)

    private void FailConnect(ITcpConnection connection, string message)
    {
        lock (m_Locked)
        {
            if (ReferenceEquals(connection, client))
                FailConnect(message);
        }
    }

    private async Task ConnectAsync(ITcpConnection connection, string host, int port, CancellationToken cancel)
    {
        IPAddress address;
        try
        {
            address = await _options.Resolver.ResolveFirstAsync(host, cancel).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            FailConnect(connection, e.Message);
            return;
        }

        try
        {
            connection.Open(address);
        }
        catch (Exception e)
        {
            // A socket that cannot be made is a failure of the connect itself, not a close.
            FailConnect(connection, e.Message);
            return;
        }

        Exception? failure = null;
        try
        {
            await connection.ConnectAsync(address, port, host, cancel).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            failure = e;
        }

        lock (m_Locked)
        {
            if (!ReferenceEquals(connection, client))
            {
                // Timed out, closed, replaced or disposed meanwhile: this socket is nobody's.
                connection.Close();
                return;
            }
            m_isWaitForConnect = false;
            if (failure is not null)
            {
                CloseAndNotify($"NetWork, ConnectCallback Error:{failure.Message}");
                return;
            }
            Log.Info("Net,Connected");
            m_isConnected = true;
            _sendQueue = new SendQueue(connection,
                message => CloseAndNotify(connection, $"NetWork, SendMessage Error:{message}"),
                message => CloseAndNotify(connection, $"NetWork, SendMessageToServerComplete Error:{message}"));
            if (!m_isDispose)
                ConnectHandler?.Invoke(this, new CreateConnectionAsyncArgs(true));
        }
        // Outside the lock: a receive that completes at once runs its chunk work right here.
        Receive();
    }

    // Receiving: one receive outstanding; armed on connect, after each chunk and by the tick when none is.

    private void Receive()
    {
        ITcpConnection? connection;
        lock (m_Locked)
        {
            connection = client;
            if (!CanArm(connection))
                return;
            m_isReceiving = true;
        }
        _ = ReceiveLoopAsync(connection!);
    }

    private bool CanArm(ITcpConnection? connection) =>
        connection is not null && ReferenceEquals(connection, client) && m_isConnected && !m_isWaitForConnect && !m_isReceiving
        && (ReceiveBacklog?.Invoke() ?? 0) <= _options.ReceiveBacklogLimit;

    // A loop rather than a completion that re-arms itself, so receives that complete at once never deepen
    // the stack.
    private async Task ReceiveLoopAsync(ITcpConnection connection)
    {
        while (true)
        {
            var state = new StateObject(connection);
            ValueTask<int> receiving;
            try
            {
                receiving = connection.ReceiveAsync(state.buffer);
            }
            catch (Exception e)
            {
                m_isReceiving = false;
                StateObject.RecycleBuffer(state.buffer);
                CloseAndNotify(connection, $"NetWork, BeginReceive Error:{e.Message}");
                return;
            }

            int count = 0;
            Exception? failure = null;
            try
            {
                count = await receiving.ConfigureAwait(false);
            }
            catch (Exception e)
            {
                failure = e;
            }

            if (m_isDispose)
            {
                Log.Info("-------socket is dispose-----");
                StateObject.RecycleBuffer(state.buffer);
                return;
            }
            if (!m_isReceiving)
            {
                // Only a close clears the flag under a running receive: planned, or already reported by CloseAndNotify.
                Log.Info("------socket is not receiving-----");
                StateObject.RecycleBuffer(state.buffer);
                return;
            }
            if (!m_isConnected)
            {
                StateObject.RecycleBuffer(state.buffer);
                CloseAndNotify(connection, Disconnected);
                return;
            }

            lock (m_Locked)
            {
                if (!ReferenceEquals(connection, client))
                {
                    StateObject.RecycleBuffer(state.buffer);
                    return;
                }
                m_isReceiving = false;
                if (failure is not null || count <= 0)
                {
                    StateObject.RecycleBuffer(state.buffer);
                    CloseAndNotify(connection, failure is null ? Disconnected : $"NetWork, ReceiveCallback Error:{failure.Message}");
                    return;
                }
                var received = SocketMessageReceivedFromServer;
                if (received is null)
                    StateObject.RecycleBuffer(state.buffer);
                else
                    received(this, new SocketMessageReceivedFromServer(state.buffer, count));
                if (!CanArm(connection))
                    return;
                m_isReceiving = true;
            }
        }
    }
}
