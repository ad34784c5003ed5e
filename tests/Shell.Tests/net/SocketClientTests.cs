/*
 * Exercises the event-based socket client against a loopback peer, without the game client on top.
 * The constructor turns each event into a line of text in _events, and the tests wait for a count
 * of lines before they go on. No frames are stepped, so the events arrive from outside the test's
 * own thread and the queue must be concurrent.
 */
using System.Collections.Concurrent;
using Engine;
using Shell.Net;
using Shell.Tests.Core;

namespace Shell.Tests.Net;

public sealed class SocketClientTests : IDisposable
{
    private readonly TestRuntime _runtime = TestRuntime.Start();
    private readonly LogCapture _log = new();
    private readonly ConcurrentQueue<string> _events = new();
    private readonly SocketClient _client = new(new TcpClientOptions { Resolver = MapResolver.Loopback("game.test") });

    public SocketClientTests()
    {
        _client.CreateConnectCompleted += (_, e) => _events.Enqueue("connected " + e.ConnectionOk);
        _client.ConnectError += (_, e) => _events.Enqueue("connect error");
        _client.CloseHandler += (_, e) => _events.Enqueue("close " + e.Message);
        _client.ReconnectHandler += (_, _) => _events.Enqueue("reconnect");
        _client.SocketMessageReceivedFromServer += (_, e) =>
            _events.Enqueue($"chunk {e.BytesTransferred} of {e.Message.Length}");
    }

    public void Dispose()
    {
        _client.Close();
        _log.Dispose();
        _runtime.Dispose();
    }

    [Fact]
    public void Connects_receives_into_fresh_arrays_and_reports_the_server_close_with_its_count()
    {
        using var peer = new LoopbackPeer();
        _client.Connect("game.test", peer.Port);
        // A send before the connection is up would raise the reconnect event instead of reaching
        // the peer.
        Eventually.True(() => _client.IsConnected);

        _client.SendMessageToServer(peer.Codec.Encode([5], 5, 1));
        Assert.Equal(5, peer.ReadMessage().Id);
        peer.Write([1, 2, 3]);
        Eventually.True(() => _events.Count == 2);
        peer.Connection.Close();
        Eventually.True(() => _events.Count == 3);

        // The message array is the whole 10240-byte receive buffer with 3 bytes filled, so
        // handlers must go by BytesTransferred. The 0 that ends the close text is the byte count
        // of the last read.
        Assert.Equal(["connected True", "chunk 3 of 10240", "close NetWork, KeepConnect Error.0"], _events);
    }

    [Fact]
    public void Failures_go_to_connect_error_and_sends_without_a_connection_ask_for_a_reconnect()
    {
        _client.SendMessageToServer([1]);
        Assert.True(_log.Has(LogLevel.Info, "NetWork,SendMessage Error."));

        _client.Connect("nowhere.test", 1);
        Eventually.True(() => _events.Count == 2);

        // A failed name lookup raises the connect error alone, with no "connected False" line.
        Assert.Equal(["reconnect", "connect error"], _events);
        Assert.False(_client.IsConnected);
    }
}
