using System.Collections;
using Engine;
using LuaBinding.Exposure;
using PbProc;
using Shell.Core;

namespace Shell.Net;

/// <summary>
/// The scripts' connection to the game server, on the host object "_Singleton_". The scripts connect, send
/// bodies with a message id and get decoded bodies, the connect result and the close notice through three
/// callbacks, always on the main thread from the frame pump (<see cref="Update"/>).
/// </summary>
[LuaClass("PyxGameClient")]
public sealed class PyxGameClient : ScriptBehaviour
{
    /// <summary>One decoded server message: its body (a Lua string) and message id.</summary>
    public delegate void OnGetServerMessageCallback(byte[] bytes, ushort messageId);

    private const float ConnectNoticeDelay = 0.5f;

    // Set by the scripts.
    public Action<bool>? OnConnectCallback;
    public Action? OnClose;
    public OnGetServerMessageCallback? OnGetServerMessage;

    internal ISocketClient? client;
    internal bool m_isConnected;
    internal bool m_isConnectStateChange;
    internal float m_connectStateChangeTimer;
    internal bool m_isClose;
    internal ushort m_messageIndex;
    internal ushort m_receiveMessageIndex;
    internal SocketMessageProcess? mMessageProcess;

    // The client reported a close; applied by the next frame pump after its drain.
    internal bool _closeEventPending;

    /// <summary>How new connections resolve, connect and whether they speak TLS (set by the program or tests).</summary>
    [LuaHidden]
    public static TcpClientOptions ClientOptions { get; set; } = new();

    // Lua surface

    /// <summary>The component on the host object, added on first use; none while the host object is destroyed.</summary>
    public static PyxGameClient? Instance => PyxSingleton.GetSingleTon<PyxGameClient>();

    public bool isConnected => m_isConnected;

    public bool IsEditor => false;

    public int SelectedServer => 0;

    public void ConnectToServer(string ip, int port) => ConnectToServer(ip, port, 0f);

    /// <summary>Connects after <paramref name="delayTime"/> seconds of game time (0: the next frame).</summary>
    public void ConnectToServer(string ip, int port, float delayTime) => StartTask(ConnectAfter(ip, port, delayTime));

    /// <summary>Sends a body (none counts as empty) with the next running index; nothing without a client.</summary>
    public void SendMessage(byte[]? data, ushort msgID)
    {
        var current = client;
        if (current is null)
            return;
        ushort index;
        lock (TcpClient.m_Locked)
            index = ++m_messageIndex;
        current.SendMessageToServer(PbProcApi.encode(data ?? [], msgID, index));
    }

    /// <summary>Closes the connection; the scripts get <see cref="OnClose"/> in the next frame.</summary>
    public void Close()
    {
        client?.Close();
        // Frames are dropped once closed: their chunks need not wait for the pump.
        mMessageProcess?.DropWaiting();
        lock (TcpClient.m_Locked)
            MarkClosed();
    }

    /// <summary>Closes and forgets the client; no notice follows and the connect and close callbacks are dropped.</summary>
    public void Dispose()
    {
        Close();
        client?.Dispose();
        client = null;
        lock (TcpClient.m_Locked)
        {
            m_isConnected = false;
            m_isConnectStateChange = false;
            m_isClose = false;
            _closeEventPending = false;
        }
        OnClose = null;
        OnConnectCallback = null;
        mMessageProcess?.Clear();
        mMessageProcess = null;
    }

    // Lifecycle

    /// <summary>The frame pump: socket tick, cutting and decoding, then the pending notices. Main thread.</summary>
    protected override void Update()
    {
        try
        {
            client?.Update();
            mMessageProcess?.IncomingData();
        }
        catch (Exception e) when (e is DllNotFoundException || e.Message.Contains("WrenlogNDK", StringComparison.Ordinal))
        {
            Log.Info($"PyxGameClient, Update ignored Wrenlog DllNotFound (not a net error): {e.Message}");
        }
        catch (Exception e)
        {
            Close();
            Log.Info($"PyxGameClient, Update Error. ({e.Message})");
        }

        bool reportConnect = false, reportClose = false, connected;
        lock (TcpClient.m_Locked)
        {
            // A close the client reported takes effect once its data is drained: the client queues every chunk
            // before it reports the close, so their messages reach the scripts ahead of OnClose, even when the
            // frame budget spreads them over several frames.
            if (_closeEventPending && (mMessageProcess is null || mMessageProcess.WaitingBytes == 0))
            {
                _closeEventPending = false;
                MarkClosed();
            }
            // Unscaled, so a paused game still learns the result.
            if (m_isConnectStateChange)
            {
                m_connectStateChangeTimer += Time.UnscaledDeltaTime;
                if (m_connectStateChangeTimer > ConnectNoticeDelay)
                {
                    m_isConnectStateChange = false;
                    reportConnect = true;
                }
            }
            if (m_isClose)
            {
                m_isClose = false;
                reportClose = true;
            }
            connected = m_isConnected;
        }
        if (reportConnect)
            OnConnectCallback?.Invoke(connected);
        if (reportClose)
            OnClose?.Invoke();
    }

    /// <summary>Runs when the component is destroyed: drops the connection.</summary>
    protected override void OnDestroy() => Dispose();

    /// <summary>Runs on quit: drops the connection.</summary>
    protected override void OnApplicationQuit() => Dispose();

    // Connecting

    private IEnumerator ConnectAfter(string ip, int port, float delayTime)
    {
        if (delayTime > 0)
            yield return new WaitForSeconds(delayTime);
        else
            yield return null;
        Connect(ip, port);
    }

    private void Connect(string ip, int port)
    {
        lock (TcpClient.m_Locked)
        {
            m_isConnected = false;
            // The old connection's close, reported after the last pump, is still owed to the scripts.
            if (_closeEventPending)
            {
                _closeEventPending = false;
                MarkClosed();
            }
        }
        if (client is not null)
        {
            client.Close();
            client.Dispose();
            client = null;
        }
        mMessageProcess?.Clear();

        var options = ClientOptions;
        var process = new SocketMessageProcess
        {
            FramesPerDrain = options.MessagesPerFrame,
            BytesPerDrain = options.BytesPerFrame,
        };
        process.FrameReceived += OnFrame;
        var tcp = new TcpClient(options) { ReceiveBacklog = () => process.WaitingBytes };
        tcp.SocketMessageReceivedFromServer += (_, e) => process.AddData(e.Message, e.BytesTransferred);
        tcp.ConnectHandler += OnConnectResult;
        tcp.CloseHandler += OnClientClosed;
        mMessageProcess = process;
        client = tcp;
        tcp.Connect(ip, port);
    }

    // Raised by the client on a pool thread (or inside Connect): only records values.
    private void OnConnectResult(object? sender, CreateConnectionAsyncArgs e)
    {
        lock (TcpClient.m_Locked)
        {
            if (!ReferenceEquals(sender, client))
                return;
            m_isConnected = e.ConnectionOk;
            m_isConnectStateChange = true;
            m_connectStateChangeTimer = 0;
            m_messageIndex = 0;
            m_receiveMessageIndex = 0;
        }
    }

    private void OnClientClosed(object? sender, SocketMessageArgs e)
    {
        Log.Info(e.Message);
        lock (TcpClient.m_Locked)
        {
            if (!ReferenceEquals(sender, client))
                return;
            // Even on the main thread (the connect time-out, or a receive the tick re-armed that found the end
            // of the stream at once) chunks may still wait to be cut: the close waits for the pump's drain.
            _closeEventPending = true;
        }
    }

    // Under the lock.
    private void MarkClosed()
    {
        StateObject.ClearPool();
        m_isConnected = false;
        m_isClose = true;
        m_messageIndex = 0;
        m_receiveMessageIndex = 0;
    }

    // Main thread, from the cutter: the frame is decoded where it lies, so the body is the one copy made.
    private void OnFrame(ReadOnlySpan<byte> frame)
    {
        if (!m_isConnected)
            return;
        byte[]? body = PbProcApi.Codec.Decode(frame, out ushort messageId, out _);
        m_receiveMessageIndex++;
        if (body is not null)
            OnGetServerMessage?.Invoke(body, messageId);
    }
}
