/*
 * Tests TcpClient's connect, send, receive and close behaviour, mostly over fake connections that
 * the test completes by hand, and once over a real socket. Client builds a client whose events are
 * written as text into _events, ConnectFake brings its fake connection up, and Tick plays one
 * frame. Completions are handled on pool threads, so a test first polls with Eventually for a
 * visible effect and only then compares the exact list of events.
 */
using System.Collections.Concurrent;
using System.Net;
using Engine;
using Shell.Net;
using Shell.Tests.Core;

namespace Shell.Tests.Net;

public sealed class TcpClientTests : IDisposable
{
    private readonly TestRuntime _runtime = TestRuntime.Start();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Clients built without a factory of their own share this one, so Made.Single() in a test also
    /// asserts that just one connection was made.
    /// </summary>
    private readonly FakeConnectionFactory _connections = new();
    /// <summary>
    /// Handlers add from pool threads while the test thread reads, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _events = new();

    public void Dispose()
    {
        _log.Dispose();
        _runtime.Dispose();
    }

    private TcpClient Client(IHostResolver? resolver = null, ITcpConnectionFactory? factory = null, int backlogLimit = 4 << 20)
    {
        var client = new TcpClient(new TcpClientOptions
        {
            Resolver = resolver ?? MapResolver.Loopback("game.test"),
            ConnectionFactory = factory ?? _connections,
            ReceiveBacklogLimit = backlogLimit,
        });
        client.ConnectHandler += (_, e) => _events.Enqueue("connect " + e.ConnectionOk);
        client.CloseHandler += (_, e) => _events.Enqueue("close " + e.Message);
        client.SocketMessageReceivedFromServer += (_, e) =>
        {
            // The count is noted before the buffer goes back to the pool; whoever handles this
            // event is the one to recycle its buffer.
            _events.Enqueue("chunk " + e.BytesTransferred);
            StateObject.RecycleBuffer(e.Message);
        };
        return client;
    }

    /// <summary>
    /// Time moves first and the client is updated after it, so Update already sees the new time.
    /// Time-outs and the resuming of receives depend on this call.
    /// </summary>
    private void Tick(TcpClient client, float seconds = 0.25f)
    {
        _runtime.Step(seconds);
        client.Update();
    }

    [Fact]
    public void Connects_to_the_first_resolved_address_only()
    {
        var resolver = new MapResolver(new() { ["game.test"] = [IPAddress.Parse("127.0.0.2"), IPAddress.Loopback] });
        var client = Client(resolver);

        client.Connect("game.test", 7701);
        // Single() throws on an empty list, so this also requires the connection to be made before
        // Connect returns. Address is set only once the name is resolved and ConnectAsync is
        // called.
        Eventually.True(() => _connections.Made.Single().Address is not null);

        Assert.Equal(IPAddress.Parse("127.0.0.2"), _connections.Made.Single().Address);
        // The test never completes the fake's connect, so the attempt is still pending here.
        Assert.True(client.IsConnecting);
    }

    [Fact]
    public void Connect_while_pending_logs_the_pending_attempt_and_leaves_it()
    {
        var client = Client();
        client.Connect("game.test", 7701);

        // The second call must change nothing: no second connection is made, and address and port
        // remain those of the first.
        client.Connect("other.test", 1);

        Assert.True(_log.Has(LogLevel.Error, "NetWork, Connect Error. ( connecting game.test:7701, please waiting... )"));
        Assert.Single(_connections.Made);
        Assert.Equal(("game.test", 7701), (client.ServerAddress, client.Port));
    }

    [Fact]
    public void Unknown_host_reports_connect_false()
    {
        var client = Client();

        client.Connect("nowhere.test", 7701);
        // A failed name lookup is reported as a connect event with false, whereas a failed socket
        // connect raises a close event.
        Eventually.True(() => !_events.IsEmpty);

        Assert.Equal(["connect False"], _events);
        Assert.True(_log.HasStart("NetWork, Connect Error. ("));
        Assert.False(client.IsConnecting);
    }

    [Fact]
    public void Time_out_counts_unscaled_time_and_a_late_connect_raises_nothing()
    {
        var client = Client();
        // With a time scale of zero, scaled time stands still, so only a time-out on unscaled time
        // can fire below.
        Time.TimeScale = 0;
        client.Connect("game.test", 7701);

        // 40 ticks of 0.25 s come to exactly 10 s, at which nothing may have been raised yet. The
        // two ticks of 0.1 s then bring it to 10.2 s, by which the close must have come.
        for (int i = 0; i < 40; i++)
            Tick(client);
        Assert.Empty(_events);
        Tick(client, 0.1f);
        Tick(client, 0.1f);

        Assert.Equal(["close NetWork, Connect TimeOut."], _events);
        var late = _connections.Made.Single();
        late.Connected.SetResult();
        // The closing of the late socket shows that the client has dealt with the completion; only
        // after that does an unchanged event list prove anything.
        Eventually.True(() => late.IsClosed);
        Assert.Equal(["close NetWork, Connect TimeOut."], _events);
        Assert.False(client.IsConnected);
    }

    [Fact]
    public void Failed_asynchronous_connect_closes_with_its_text()
    {
        var client = Client();
        client.Connect("game.test", 7701);
        Eventually.True(() => _connections.Made.Single().Address is not null);

        _connections.Made.Single().Connected.SetException(new IOException("refused"));
        Eventually.True(() => !_events.IsEmpty);

        Assert.Equal(["close NetWork, ConnectCallback Error:refused"], _events);
    }

    [Fact]
    public void Sends_go_out_whole_in_call_order_and_are_dropped_while_connecting()
    {
        var client = Client();
        client.Connect("game.test", 7701);
        // This is sent while the connect is pending, so the 9 must be missing from Sent at the
        // end. The null further down must add no entry either.
        client.SendMessageToServer([9]);
        var connection = ConnectFake(client);

        client.SendMessageToServer([1, 2, 3]);
        client.SendMessageToServer([4]);
        client.SendMessageToServer(null);
        // The fake adds to Sent under this same lock from the sending side, so the poll takes it
        // as well.
        Eventually.True(() => { lock (connection.Sent) return connection.Sent.Count == 2; });

        Assert.Equal([[1, 2, 3], [4]], connection.Sent);
    }

    [Fact]
    public void Short_send_is_a_send_failure()
    {
        var client = Client();
        client.Connect("game.test", 7701);
        var connection = ConnectFake(client);
        // Every send now reports one byte fewer than it was given: 10 bytes yield 9, which the
        // client must treat as a failure and not as a cue to send the rest.
        connection.SendResult = data => data.Length - 1;

        client.SendMessageToServer(new byte[10]);
        Eventually.True(() => _events.Count == 2);

        Assert.Equal(["connect True", "close NetWork, SendMessageToServerComplete Error:sent 9 of 10 bytes"], _events);
        Assert.False(client.IsConnected);
        Assert.True(connection.IsClosed);
    }

    [Fact]
    public void Chunks_are_raised_in_order_and_a_zero_read_is_the_disconnect()
    {
        var client = Client();
        client.Connect("game.test", 7701);
        var connection = ConnectFake(client);

        connection.CompleteReceive(5);
        Eventually.True(() => _events.Count == 2);
        // A read of zero bytes is how TCP reports that the peer has finished sending.
        connection.CompleteReceive(0);
        Eventually.True(() => _events.Count == 3);

        Assert.Equal(["connect True", "chunk 5", "close NetWork, ReceiveCallback Error:{socket disconnect}"], _events);
    }

    [Fact]
    public void Receiving_pauses_while_the_backlog_is_over_its_limit_and_the_tick_resumes_it()
    {
        int backlog = 0;
        var client = Client(backlogLimit: 10);
        client.ReceiveBacklog = () => Volatile.Read(ref backlog);
        client.Connect("game.test", 7701);
        var connection = ConnectFake(client);
        Eventually.True(() => connection.ReceivesArmed == 1, what: "the first receive");

        // The backlog is raised before the receive completes, so that the client already finds 11
        // against its limit of 10 when it decides whether to receive again.
        Volatile.Write(ref backlog, 11);
        connection.CompleteReceive(5);
        Eventually.True(() => _events.Count == 2, what: "the chunk");
        for (int i = 0; i < 5; i++)
            Tick(client);
        Assert.Equal(1, connection.ReceivesArmed);

        // 10 is equal to the limit and must resume receiving: only a backlog above the limit
        // pauses it.
        Volatile.Write(ref backlog, 10);
        Tick(client);
        Eventually.True(() => connection.ReceivesArmed == 2, what: "the resumed receive");
        Assert.Equal(["connect True", "chunk 5"], _events);
    }

    [Fact]
    public void After_dispose_a_receive_completion_logs_and_raises_nothing()
    {
        var client = Client();
        client.Connect("game.test", 7701);
        var connection = ConnectFake(client);

        client.Dispose();
        connection.CompleteReceive(5);
        // No event is expected, so the log line serves as the sign that the completion was
        // handled.
        Eventually.True(() => _log.Has(LogLevel.Info, "-------socket is dispose-----"));

        Assert.Equal(["connect True"], _events);
    }

    [Fact]
    public void Close_raises_nothing_and_drops_later_sends()
    {
        var client = Client();
        client.Connect("game.test", 7701);
        var connection = ConnectFake(client);
        // The first receive is armed on a pool thread after the connect; closing before it would leave nothing to complete.
        Eventually.True(() => connection.ReceivesArmed > 0, what: "the first receive");

        client.Close();
        client.SendMessageToServer([1]);
        connection.CompleteReceive(3);
        Eventually.True(() => _log.Has(LogLevel.Info, "------socket is not receiving-----"));
        Assert.False(_log.Has(LogLevel.Error, "------socket is not receiving-----"), "a planned close is no error");

        Assert.Equal(["connect True"], _events);
        Assert.True(connection.IsClosed);
        Assert.Empty(connection.Sent);
        Assert.True(_log.Has(LogLevel.Info, "-----NetWork, Close------"));
    }

    [Fact]
    public void Real_socket_connects_and_refusal_closes_with_the_connect_text()
    {
        using (var peer = new LoopbackPeer())
        {
            var client = Client(factory: new SocketConnectionFactory());
            client.Connect("game.test", peer.Port);
            Eventually.True(() => client.IsConnected);
            peer.Write([1, 2, 3]);
            Eventually.True(() => _events.Contains("chunk 3"), () => Tick(client));
            client.Close();
        }

        // The first client's events are removed so that Assert.Single below counts only those of
        // the refused one.
        _events.Clear();
        int closedPort = LoopbackPeer.FreePort();
        var refused = Client(factory: new SocketConnectionFactory());
        refused.Connect("game.test", closedPort);
        Eventually.True(() => !_events.IsEmpty);
        Assert.StartsWith("close NetWork, ConnectCallback Error:", Assert.Single(_events));
    }

    /// <summary>
    /// Brings the newest fake connection up. It waits for Address, which shows that ConnectAsync
    /// was called, completes the connect and waits until the client has taken note. SetResult
    /// throws the second time, so call this once per connection and after Connect.
    /// </summary>
    private FakeConnection ConnectFake(TcpClient client)
    {
        var connection = _connections.Made.Last();
        Eventually.True(() => connection.Address is not null);
        connection.Connected.SetResult();
        Eventually.True(() => client.IsConnected);
        return connection;
    }
}
