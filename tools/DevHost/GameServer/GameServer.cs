using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace DevHost.GameServer;

/// <summary>
/// Local game server on 127.0.0.1 for the demo and the tests: speaks the codec's frames, echoes or plays
/// a <see cref="GameServerScript"/>. Start in-process with <see cref="Start"/>; dispose to stop.
/// Members are safe to call from any thread.
/// </summary>
public sealed class GameServer : IDisposable
{
    private readonly Socket _listener;
    private readonly GameServerScript _script;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<GameServerConnection, Task> _connections = new();
    private readonly ConcurrentQueue<ReceivedMessage> _received = new();
    private readonly Task _acceptLoop;
    private int _accepted;

    private GameServer(Socket listener, GameServerScript script)
    {
        _listener = listener;
        _script = script;
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        _acceptLoop = AcceptLoopAsync();
    }

    // Starting and stopping

    /// <summary>Listens on 127.0.0.1 at <paramref name="port"/> (0 picks a free port, see <see cref="Port"/>).</summary>
    public static GameServer Start(int port, GameServerScript? script = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
            listener.Listen(16);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        return new GameServer(listener, script ?? new GameServerScript());
    }

    /// <summary>Stops listening and closes every connection.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
            return;
        _stop.Cancel();
        _listener.Close();
        foreach (var connection in _connections.Keys)
            connection.DisposeAsync().AsTask().Wait();
        try
        {
            Task.WaitAll([_acceptLoop, .. _connections.Values], TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    // Querying

    /// <summary>The bound port.</summary>
    public int Port { get; }

    /// <summary>Connections accepted so far.</summary>
    public int AcceptedCount => Volatile.Read(ref _accepted);

    /// <summary>Messages decoded so far, in arrival order over all connections.</summary>
    public IReadOnlyList<ReceivedMessage> Received => _received.ToArray();

    /// <summary>Waits until at least <paramref name="count"/> messages arrived; false on time-out.</summary>
    public bool WaitForMessages(int count, TimeSpan timeout) =>
        SpinWait.SpinUntil(() => _received.Count >= count, timeout);

    // Pushing

    /// <summary>Sends a message to every open connection.</summary>
    public Task PushAsync(ushort messageId, byte[] body) =>
        Task.WhenAll(_connections.Keys.Select(c => c.SendAsync(new ScriptedReply(messageId, body), _stop.Token)));

    /// <summary>Writes bytes as they stand to every open connection.</summary>
    public Task PushRawAsync(ReadOnlyMemory<byte> bytes) =>
        Task.WhenAll(_connections.Keys.Select(c => c.SendRawAsync(bytes, _stop.Token)));

    private async Task AcceptLoopAsync()
    {
        try
        {
            while (true)
            {
                var socket = await _listener.AcceptAsync(_stop.Token);
                var connection = new GameServerConnection(socket, _script, _received.Enqueue);
                Interlocked.Increment(ref _accepted);
                // Registered before it runs, so a connection that ends at once is still removed.
                _connections[connection] = Task.CompletedTask;
                _connections.TryUpdate(connection, RunConnectionAsync(connection), Task.CompletedTask);
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private async Task RunConnectionAsync(GameServerConnection connection)
    {
        await Task.Yield();
        try
        {
            await connection.RunAsync(_stop.Token);
        }
        finally
        {
            _connections.TryRemove(connection, out _);
        }
    }
}
