/*
 * Runs the game client over a real loopback socket against a peer that floods it, floods and then
 * closes, or never reads. Each test sets its limits through Connect, which waits for the
 * connection to be up, and then steps the runtime itself. Messages reach OnGetServerMessage inside
 * those steps, so the test's counters are compared before and after a frame. Connect and close
 * results are collected in _events. The client and its options are shared statics, so the
 * constructor hooks the one instance and Dispose puts the options back.
 */
using System.Buffers.Binary;
using Engine;
using PbProc;
using Shell.Net;
using Shell.Tests.Core;

namespace Shell.Tests.Net;

/// <summary>Peers that flood the client or stop reading: memory stays bounded, frames keep coming, nothing is lost.</summary>
public sealed class HostileStreamTests : IDisposable
{
    private readonly TestRuntime _runtime = TestRuntime.Start();
    private readonly LogCapture _log = new();
    /// <summary>
    /// ClientOptions is static and Connect overwrites it, so the value is captured here, before a
    /// test can change it, and restored in Dispose.
    /// </summary>
    private readonly TcpClientOptions _savedOptions = PyxGameClient.ClientOptions;
    private readonly List<string> _events = [];
    private readonly PyxGameClient _game;

    public HostileStreamTests()
    {
        // Field initializers run before this body, so the runtime is already started when Instance
        // is read.
        _game = PyxGameClient.Instance!;
        _game.OnConnectCallback = ok => _events.Add("connect " + ok);
        _game.OnClose = () => _events.Add("close");
    }

    /// <summary>
    /// The game goes first, while the runtime and the log capture it was running with still exist;
    /// the runtime goes last.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        PyxGameClient.ClientOptions = _savedOptions;
        _log.Dispose();
        _runtime.Dispose();
    }

    private void Connect(int port, TcpClientOptions options)
    {
        // The options must be in place before ConnectToServer, the call that starts the connection
        // they govern.
        PyxGameClient.ClientOptions = options;
        _game.ConnectToServer("game.test", port);
        _runtime.Step(0.01f);
        // The pattern fails on a null client as well as on a connecting one, so the poll goes on
        // until a client exists and its attempt has ended either way. The assertion after it then
        // tells success from failure.
        Eventually.True(() =>
        {
            lock (TcpClient.m_Locked)
                return _game.client is TcpClient { IsConnecting: false };
        }, what: "the connect result");
        Assert.True(_game.isConnected);
    }

    [Fact]
    public async Task Flood_is_held_back_spread_over_frames_and_delivered_whole_in_order()
    {
        // The backlog limit is 1,048,576 bytes. With 500 messages a frame, one block of 200 from
        // the writer fits into a frame, but an unthrottled writer soon gets ahead of the pump.
        var options = new TcpClientOptions
        {
            Resolver = MapResolver.Loopback("game.test"),
            ReceiveBacklogLimit = 1 << 20,
            MessagesPerFrame = 500,
        };
        using var peer = new LoopbackPeer();
        Connect(peer.Port, options);

        // Numbered bodies of 0 to 600 bytes, written as fast as the socket takes them for a while.
        int sent = 0;
        // The token is looked at only between blocks, so the last block is written whole and the
        // final value of sent is a multiple of 200.
        var flooding = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        var writer = Task.Run(() =>
        {
            var random = new Random(16);
            var block = new MemoryStream();
            while (!flooding.IsCancellationRequested)
            {
                block.SetLength(0);
                for (int i = 0; i < 200; i++)
                {
                    // Next(600) gives 0 to 599, so a body has 4 to 603 bytes and the four-byte
                    // sequence number fits even in the shortest.
                    var body = new byte[4 + random.Next(600)];
                    BinaryPrimitives.WriteInt32LittleEndian(body, sent++);
                    block.Write(peer.Codec.Encode(body, 1, 1));
                }
                peer.Write(block.ToArray());
            }
        });

        int received = 0, outOfOrder = 0, mostInOneFrame = 0, frames = 0, mostWaiting = 0;
        // The count of messages so far is also the number expected next: after 0, 1 and 2,
        // received is 3 and the body must hold 3. One lost message therefore puts the following
        // ones out of step too.
        _game.OnGetServerMessage = (bytes, _) =>
        {
            if (BinaryPrimitives.ReadInt32LittleEndian(bytes) != received)
                outOfOrder++;
            received++;
        };
        long mostHeap = 0;
        // Bounded by the wall clock, not a frame count: on a loaded machine the receive completions run late, and an
        // idle frame yields so they get the processor.
        var drainLimit = System.Diagnostics.Stopwatch.StartNew();
        // The writer is tested first: once it has completed, sent no longer changes and the
        // comparison is final. A writer that failed also counts as completed, and its exception
        // comes out at the await below.
        while (!writer.IsCompleted || received < Volatile.Read(ref sent))
        {
            int before = received;
            _runtime.Step(1 / 60f);
            frames++;
            mostInOneFrame = Math.Max(mostInOneFrame, received - before);
            mostWaiting = Math.Max(mostWaiting, _game.mMessageProcess!.WaitingBytes);
            // Live memory, collected first: uncollected garbage says nothing of what the client holds.
            if (frames % 100 == 0)
                mostHeap = Math.Max(mostHeap, GC.GetTotalMemory(forceFullCollection: true));
            Assert.True(drainLimit.Elapsed < TimeSpan.FromSeconds(60), "the flood never drained");
            if (received == before)
                Thread.Sleep(1);
        }
        await writer;

        Assert.Equal(sent, received);
        Assert.Equal(0, outOfOrder);
        // InRange includes both ends, so a frame may use its whole budget of 500, and at least one
        // frame must have delivered something.
        Assert.InRange(mostInOneFrame, 1, options.MessagesPerFrame);
        // Receiving pauses at the limit; one more chunk may be on its way when it does.
        Assert.InRange(mostWaiting, 0, options.ReceiveBacklogLimit + StateObject.BufferSize);
        Assert.InRange(StateObject.PooledCount, 0, StateObject.MaxPooled);
        // The ceiling is 256 MiB, measured on collected memory of the whole process, test data
        // included.
        Assert.InRange(mostHeap, 0, 256L << 20);
        Assert.True(_game.isConnected);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The two cases differ in how long the pump is held back: if the frame budget is kept, 400,000
    /// messages take at least 4,000 frames at 100 each, and at least 400 frames at 1,000 each.
    /// </summary>
    [Theory]
    [InlineData(64 << 10, 100)]
    [InlineData(4 << 20, 1000)]
    public async Task Peer_that_floods_then_closes_has_every_frame_delivered_in_order_before_the_close(int backlogLimit, int perFrame)
    {
        var options = new TcpClientOptions
        {
            Resolver = MapResolver.Loopback("game.test"),
            ReceiveBacklogLimit = backlogLimit,
            MessagesPerFrame = perFrame,
        };
        using var peer = new LoopbackPeer();
        Connect(peer.Port, options);

        // Everything is written and the connection closed while the pump is held back by its budget, so the
        // end of the stream is read by a receive that the frame tick re-arms.
        const int Messages = 400_000;
        var stream = new MemoryStream();
        var body = new byte[4];
        for (int i = 0; i < Messages; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(body, i);
            stream.Write(peer.Codec.Encode(body, 3, 1));
        }
        var writer = Task.Run(() =>
        {
            peer.Write(stream.ToArray());
            // Only the sending side is shut down: the client first reads the bytes already written
            // and then the end of the stream, while the socket itself stays open.
            peer.Connection.Shutdown(System.Net.Sockets.SocketShutdown.Send);
        });

        int received = 0, outOfOrder = 0;
        _game.OnGetServerMessage = (bytes, _) =>
        {
            if (BinaryPrimitives.ReadInt32LittleEndian(bytes) != received)
                outOfOrder++;
            // A message that comes after the close is counted here too, so the one assertion that
            // outOfOrder is zero covers both kinds of misorder.
            if (_events.Contains("close"))
                outOfOrder++;
            received++;
        };
        var limit = System.Diagnostics.Stopwatch.StartNew();
        // The loop ends on the close and not on the message count, so lost messages show up as a
        // wrong total instead of a hang.
        while (!_events.Contains("close"))
        {
            int before = received;
            _runtime.Step(1 / 60f);
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(60), $"no close after {received} messages");
            if (received == before)
                Thread.Sleep(1);
        }
        await writer;

        Assert.Equal(Messages, received);
        Assert.Equal(0, outOfOrder);
        Assert.Equal(["connect True", "close"], _events);
        Assert.False(_game.isConnected);
    }

    [Fact]
    public void Peer_that_stops_reading_is_closed_once_the_send_queue_is_full()
    {
        var options = new TcpClientOptions { Resolver = MapResolver.Loopback("game.test"), SendQueueLimit = 1 << 20 };
        using var peer = new LoopbackPeer();
        Connect(peer.Port, options);
        _runtime.Step(0.6f);

        var body = new byte[60_000];
        // The peer never reads, so the socket buffers fill first and the client's queue after
        // them. The queue's 1,048,576 bytes hold 17 bodies of 60,000; the 10,000 rounds are only a
        // ceiling, since the loop stops at the close.
        for (int i = 0; i < 10_000 && !_events.Contains("close"); i++)
        {
            _game.SendMessage(body, 1);
            _runtime.Step(0.01f);
        }

        Assert.Equal(["connect True", "close"], _events);
        Assert.Contains(_log.Errors, e => e.StartsWith("NetWork, send queue full:", StringComparison.Ordinal));
        Assert.True(_log.HasStart("NetWork, SendMessage Error:send queue over"));
        Assert.False(_game.isConnected);
    }

    [Fact]
    public void A_message_through_the_pump_allocates_only_its_body()
    {
        using var peer = new LoopbackPeer();
        Connect(peer.Port, new TcpClientOptions { Resolver = MapResolver.Loopback("game.test") });
        _runtime.Step(0.6f);
        long bodyBytes = 0;
        int received = 0;
        _game.OnGetServerMessage = (bytes, _) =>
        {
            bodyBytes += bytes.Length;
            received++;
        };

        // Bodies of 1,000 to 3,000 bytes, all queued before the pump cuts any of them.
        var random = new Random(30);
        var stream = new MemoryStream();
        const int Messages = 1500;
        for (int i = 0; i < Messages; i++)
            stream.Write(peer.Codec.Encode(new byte[1000 + random.Next(2000)], 2, 1));
        peer.Write(stream.ToArray());
        // No frame is stepped during this wait, so nothing is consumed and WaitingBytes can climb
        // to the length of the whole stream, framing included.
        Eventually.True(() => _game.mMessageProcess!.WaitingBytes == stream.Length, what: "every chunk queued");

        // The counter covers this thread alone. Stepping runs the pump here, so its allocations
        // are counted, while those of receives completing on pool threads are not.
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (received < Messages)
            _runtime.Step(0.01f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // At least the bodies themselves must be allocated, and at most a tenth more. Bodies
        // average about 2,000 bytes, which leaves some 200 bytes a message for array headers and
        // the work of the frames.
        Assert.InRange(allocated, bodyBytes, bodyBytes * 11 / 10);
    }
}
