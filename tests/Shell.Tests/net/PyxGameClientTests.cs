/*
 * Drives the game client against loopback peers or a fake connection factory and compares the
 * ordered notices that its callbacks add to _events. Connect starts an attempt and waits for its
 * result, after which a test steps frames by hand, so the client's delays run on the seconds
 * passed to Step. Socket work goes on outside those frames and is awaited with Eventually. The
 * client instance, its options and the time scale are static, so Dispose cleans them up after each
 * test.
 */
using System.IO.Compression;
using Engine;
using PbProc;
using Shell.Core;
using Shell.Net;
using Shell.Tests.Core;

namespace Shell.Tests.Net;

public sealed class PyxGameClientTests : IDisposable
{
    private readonly TestRuntime _runtime = TestRuntime.Start();
    private readonly LogCapture _log = new();
    private readonly TcpClientOptions _savedOptions = PyxGameClient.ClientOptions;
    private readonly List<string> _events = [];
    private readonly PyxGameClient _game;

    public PyxGameClientTests()
    {
        PyxGameClient.ClientOptions = new TcpClientOptions { Resolver = MapResolver.Loopback("game.test") };
        _game = PyxGameClient.Instance!;
        Listen(_game);
    }

    public void Dispose()
    {
        // Some tests have already disposed the client by now, so Dispose must bear a second call.
        // It runs while the runtime is still up.
        _game.Dispose();
        PyxGameClient.ClientOptions = _savedOptions;
        Time.TimeScale = 1;
        _log.Dispose();
        _runtime.Dispose();
    }

    private void Listen(PyxGameClient game)
    {
        game.OnConnectCallback = ok => _events.Add("connect " + ok);
        game.OnClose = () => _events.Add("close");
        game.OnGetServerMessage = (bytes, id) => _events.Add($"message {id} {Convert.ToHexString(bytes)}");
    }

    // Starts the connect and waits (without frames) for the client's result; the client reports it under its
    // lock, so once the lock shows the attempt over the game client has recorded it.
    private void Connect(int port, string host = "game.test")
    {
        _game.ConnectToServer(host, port);
        // The attempt starts in the next frame, so one must run here. Its 0.01 s uses up almost
        // nothing of the half second before the notice.
        _runtime.Step(0.01f);
        Eventually.True(() =>
        {
            lock (TcpClient.m_Locked)
                return _game.client is TcpClient { IsConnecting: false };
        }, what: "the connect result");
    }

    /// <summary>
    /// With the default 0.2 s, two frames (0.4 s) stay short of the half-second connect notice and
    /// three (0.6 s) pass it.
    /// </summary>
    private void Frames(int count, float seconds = 0.2f)
    {
        for (int i = 0; i < count; i++)
            _runtime.Step(seconds);
    }

    [Fact]
    public void Instance_lives_on_the_host_object()
    {
        Assert.Equal("_Singleton_", _game.SceneObject.Name);
        Assert.Same(_game, PyxGameClient.Instance);
        Assert.Same(PyxSingleton.SingletonSceneObject, _game.SceneObject);
        Assert.False(_game.IsEditor);
        Assert.Equal(0, _game.SelectedServer);
    }

    [Fact]
    public void Connect_result_is_reported_after_half_a_second_of_unscaled_time()
    {
        using var peer = new LoopbackPeer();
        Time.TimeScale = 0;

        Connect(peer.Port);
        Assert.True(_game.isConnected);
        // Two frames of 0.25 s do not bring the notice yet; the extra 0.1 s does. A timer on
        // scaled time would stand still here, as the scale is 0.
        Frames(2, 0.25f);
        Assert.Empty(_events);
        Frames(1, 0.1f);

        Assert.Equal(["connect True"], _events);
        Frames(5);
        Assert.Single(_events);
    }

    [Fact]
    public void Send_index_counts_from_one_wraps_and_restarts_after_close_and_connect()
    {
        using (var peer = new LoopbackPeer())
        {
            Connect(peer.Port);
            _game.SendMessage([0x68, 0x69], 0x0102);
            // A null body is sent as a frame with an empty body and still takes the next index, 2.
            _game.SendMessage(null, 7);
            AssertMessage(peer, 0x0102, 1, [0x68, 0x69]);
            AssertMessage(peer, 7, 2, []);

            // The counter is raised before it is sent, so 65534 gives 65535 for the first message
            // and wraps to 0 for the second.
            _game.m_messageIndex = 65534;
            _game.SendMessage([1], 1);
            _game.SendMessage([2], 1);
            Assert.Equal(65535, peer.ReadMessage().Index);
            Assert.Equal(0, peer.ReadMessage().Index);

            _game.Close();
            _game.SendMessage([3], 1);
            // A send after Close still raises the counter, here to 1. The first message on the
            // next connection carries 1 and not 2, so connecting must set the counter back.
            Assert.Equal(1, _game.m_messageIndex);
        }

        using var second = new LoopbackPeer();
        Connect(second.Port);
        _game.SendMessage([4], 4);
        AssertMessage(second, 4, 1, [4]);
    }

    private static void AssertMessage(LoopbackPeer peer, int id, int index, byte[] body)
    {
        var message = peer.ReadMessage();
        Assert.Equal((id, index), (message.Id, message.Index));
        Assert.Equal(body, message.Body);
    }

    /// <summary>
    /// Each row holds a label, one bad frame and the number of frames counted as received when that
    /// frame stands between two good ones.
    /// </summary>
    public static TheoryData<string, byte[], int> BadFrames()
    {
        var codec = new FrameCodec();
        byte[] good = codec.Encode([0xAA], 5, 1)!;
        byte[] Patched(int at, byte value)
        {
            var copy = (byte[])good.Clone();
            copy[at] = value;
            return copy;
        }
        // Builds the header by hand, since the payloads are ones the encoder would not make:
        // marker, payload length low byte first, compressed bit, id 5 and index 1.
        byte[] Compressed(byte[] payload) =>
            [0x1C, (byte)payload.Length, (byte)(payload.Length >> 8), FrameLayout.CompressedBit, 5, 0, 1, 0, .. payload];
        byte[] Zlib(byte[] data)
        {
            using var output = new MemoryStream();
            using (var zlib = new ZLibStream(output, CompressionLevel.Optimal))
                zlib.Write(data);
            return output.ToArray();
        }
        // The cut rows below shorten the zlib stream of this text: by 30 bytes, which reaches into
        // the compressed data, or by 4, which removes just the Adler-32 checksum at its end.
        byte[] text = Enumerable.Range(0, 3000).Select(i => (byte)('a' + i % 23)).ToArray();
        // The last value counts the frames that reach the codec: a wrong marker is dropped before it.
        return new TheoryData<string, byte[], int>
        {
            { "wrong flag", Patched(0, 0x1D), 2 },
            { "wrong magic", Patched(3, 0x11), 3 },
            { "corrupt body", Compressed([0x78, 0x01, 0xFF]), 3 },
            { "oversized inflate", Compressed(Zlib(new byte[FrameLayout.MaxBodyLength + 1])), 3 },
            { "preset dictionary", Convert.FromHexString("1C0600800100010078BB00000000"), 3 },
            { "empty compressed body", Compressed([]), 3 },
            { "truncated zlib", Compressed(Zlib(text)[..^30]), 3 },
            { "zlib without checksum", Compressed(Zlib(text)[..^4]), 3 },
        };
    }

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void Bad_frames_are_dropped_and_the_pump_goes_on(string what, byte[] bad, int decoded)
    {
        using var peer = new LoopbackPeer();
        Connect(peer.Port);
        Frames(3);

        // All three frames go out in one write, so the bad one must be skipped without losing the
        // good one behind it.
        peer.Write([.. peer.Codec.Encode([1], 1, 1)!, .. bad, .. peer.Codec.Encode([2], 2, 2)!]);
        Eventually.True(() => _events.Count == 3, () => _runtime.Step(0.01f), what);

        Assert.Equal(["connect True", "message 1 01", "message 2 02"], _events);
        Assert.True(_game.isConnected);
        // The two good frames count 2. A bad frame that still starts with the marker is cut and
        // counted before decoding fails, which makes 3.
        Assert.Equal(decoded, _game.m_receiveMessageIndex);
    }

    [Fact]
    public void Refused_connect_reaches_the_scripts_as_close()
    {
        Connect(LoopbackPeer.FreePort());
        Frames(5);

        // Name lookup and socket creation succeed here and the connection itself fails, a case the
        // scripts see as "close" and not as "connect False".
        Assert.Equal(["close"], _events);
        Assert.False(_game.isConnected);
        Assert.True(_log.HasStart("NetWork, ConnectCallback Error:"));
    }

    [Fact]
    public void Unresolvable_host_gives_connect_false_after_half_a_second()
    {
        Connect(7701, "nowhere.test");
        Frames(2);
        Assert.Empty(_events);
        Frames(1);

        Assert.Equal(["connect False"], _events);
    }

    [Fact]
    public void Socket_that_cannot_be_made_gives_connect_false_and_no_close()
    {
        // The client instance already exists, but it takes its options when it connects, so
        // replacing them here is early enough.
        PyxGameClient.ClientOptions = new TcpClientOptions
        {
            Resolver = MapResolver.Loopback("game.test"),
            ConnectionFactory = new FakeConnectionFactory { OpenFailure = new System.Net.Sockets.SocketException(10047) },
        };
        Connect(7701);
        Frames(3);

        Assert.Equal(["connect False"], _events);
        Assert.True(_log.HasStart("NetWork, Connect Error. ("));
    }

    [Fact]
    public void Close_of_the_old_connection_after_the_last_pump_is_reported_across_a_reconnect()
    {
        using var first = new LoopbackPeer();
        using var second = new LoopbackPeer();
        Connect(first.Port);
        Frames(3);

        // Both waits end in the same frame, after its pump: the old connection closes, then the reconnect runs.
        _game.StartTask(CloseWhenDue(first, 0.5f));
        // This wait must be started after the task above: both fall due in the 0.6 s frame, and
        // the old connection has to close before the reconnect replaces it.
        _game.ConnectToServer("game.test", second.Port, 0.5f);
        _runtime.Step(0.6f);
        Eventually.True(() => _events.Count >= 3, () => _runtime.Step(0.2f), "the new connect notice");

        Assert.Equal(["connect True", "close", "connect True"], _events);
    }

    private System.Collections.IEnumerator CloseWhenDue(LoopbackPeer peer, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        peer.Connection.Close();
        // Holds the frame until the close has been noted but not delivered, so the reconnect runs
        // with that event still pending and must not lose it.
        Eventually.True(() => _game._closeEventPending, what: "the old connection's close");
    }

    [Fact]
    public void Connect_time_out_closes_in_unscaled_time()
    {
        var connections = new FakeConnectionFactory();
        PyxGameClient.ClientOptions = new TcpClientOptions
        {
            Resolver = MapResolver.Loopback("game.test"),
            ConnectionFactory = connections,
        };
        Time.TimeScale = 0;
        _game.ConnectToServer("game.test", 7701);

        // 40 frames of 0.25 s make 10 s without a time-out; the next two take it to 10.5 s and the
        // attempt is given up.
        Frames(40, 0.25f);
        Assert.Empty(_events);
        Frames(2, 0.25f);

        Assert.Equal(["close"], _events);
        Assert.True(_log.Has(LogLevel.Info, "NetWork, Connect TimeOut."));
        // The connection completes after the time-out, and this late success must not produce
        // another notice.
        connections.Made.Single().Connected.SetResult();
        Frames(5);
        Assert.Equal(["close"], _events);
    }

    [Fact]
    public void Close_inside_the_notice_window_reports_close_then_connect_false()
    {
        using var peer = new LoopbackPeer();
        Connect(peer.Port);
        peer.Connection.Close();
        // Calling the client's Update directly handles its work without a runtime frame, so the
        // half second before the connect notice does not run down.
        Eventually.True(() => _game._closeEventPending, () => _game.client!.Update());

        Frames(4);

        // The notice tells whether the client is connected when the delay ends, not how the
        // attempt went, so a connect that succeeded is reported as False.
        Assert.Equal(["close", "connect False"], _events);
    }

    [Fact]
    public void Messages_sent_just_before_the_server_closes_still_reach_the_scripts_ahead_of_the_close()
    {
        using var peer = new LoopbackPeer();
        Connect(peer.Port);
        Frames(3);

        peer.Write([.. peer.Codec.Encode([1], 1, 1)!, .. peer.Codec.Encode([2], 2, 2)!]);
        peer.Connection.Close();
        // No frames are stepped while waiting, so both messages and the close are queued together
        // and one frame has to deliver them in order.
        Eventually.True(() => _game._closeEventPending, what: "the close event, before any drain");
        Frames(1);

        Assert.Equal(["connect True", "message 1 01", "message 2 02", "close"], _events);
        Assert.False(_game.isConnected);
    }

    [Fact]
    public void Quit_closes_the_connection_without_notices()
    {
        using var peer = new LoopbackPeer();
        Connect(peer.Port);

        Runtime.NotifyQuit();
        Frames(4);

        Assert.True(peer.ReadsEndOfStream());
        // The connect notice was still due when the quit came, so its absence after 0.8 s shows
        // that quitting cancels it as well as the close notice.
        Assert.Empty(_events);
        Assert.Null(_game.client);
    }

    [Fact]
    public void Dispose_from_the_message_callback_stops_the_remaining_frames_and_keeps_that_callback()
    {
        using var peer = new LoopbackPeer();
        Connect(peer.Port);
        Frames(3);
        // Both frames arrive in one write, so the second may be ready when the first callback
        // disposes the client; it must then be dropped. Dispose clears the other two callbacks but
        // leaves the one that is running.
        _game.OnGetServerMessage = (bytes, id) =>
        {
            _events.Add("message " + id);
            _game.Dispose();
        };

        peer.Write([.. peer.Codec.Encode([1], 1, 1)!, .. peer.Codec.Encode([2], 2, 2)!]);
        Eventually.True(() => _events.Count == 2, () => _runtime.Step(0.01f));
        Frames(3);

        Assert.Equal(["connect True", "message 1"], _events);
        Assert.NotNull(_game.OnGetServerMessage);
        Assert.Null(_game.OnClose);
        Assert.Null(_game.OnConnectCallback);
    }

    [Fact]
    public void Close_before_any_connect_still_reports_close_and_dispose_reports_nothing()
    {
        _game.Close();
        Frames(1);
        Assert.Equal(["close"], _events);

        // The close notice waits for the next frame, so disposing before that frame discards it
        // and the list keeps its single entry.
        _game.Close();
        _game.Dispose();
        Frames(1);
        Assert.Equal(["close"], _events);
    }
}
