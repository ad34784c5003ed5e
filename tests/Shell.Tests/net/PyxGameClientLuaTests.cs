/*
 * Runs Lua scripts against the game client and the frame codec, with a loopback peer as the
 * server. The scripts set the client's callbacks and append each notice to a global events table,
 * which the C# side polls through Eval while it steps frames. Client options and the codec's byte
 * order are static state shared with other tests, so Dispose puts them back.
 */
using Engine;
using LuaBinding;
using Shell.Net;
using Shell.Tests.Core;

namespace Shell.Tests.Net;

public sealed class PyxGameClientLuaTests : IDisposable
{
    private readonly TestRuntime _runtime = TestRuntime.Start();
    private readonly LuaServer _lua = new();
    private readonly LogCapture _log = new();
    private readonly TcpClientOptions _savedOptions = PyxGameClient.ClientOptions;

    public PyxGameClientLuaTests()
    {
        PyxGameClient.ClientOptions = new TcpClientOptions { Resolver = MapResolver.Loopback("game.test") };
        _lua.StartBinding(null, null);
    }

    public void Dispose()
    {
        PyxGameClient.Instance?.Dispose();
        PyxGameClient.ClientOptions = _savedOptions;
        // A script that fails between its two byte-order calls would otherwise leave the shared
        // codec big-endian for later tests.
        PbProc.PbProcApi.Codec.LittleEndian = true;
        _log.Dispose();
        _lua.Dispose();
        _runtime.Dispose();
    }

    /// <summary>
    /// Gives the first value a chunk returns, or null when it returns none. Lua integers arrive as
    /// long, which is why callers compare with 1L and not 1.
    /// </summary>
    private object? Eval(string chunk) => _lua.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    [Fact]
    public void Scripts_connect_send_and_receive_protobuf_bodies()
    {
        using var peer = new LoopbackPeer();
        _lua.SetGlobal("SCHEMA", ChatSchema.Bytes());
        _lua.SetGlobal("PORT", peer.Port);
        Eval("""
            pb = require 'protobuf.c'
            assert(pb.register(SCHEMA))
            events = {}
            local client = PyxGameClient.Instance
            client.OnConnectCallback = function(ok) events[#events + 1] = 'connect ' .. tostring(ok) end
            client.OnClose = function() events[#events + 1] = 'close' end
            client.OnGetServerMessage = function(bytes, id)
              events[#events + 1] = id .. ' ' .. pb.decode('demo.Chat', bytes).text
            end
            client:ConnectToServer('game.test', PORT)
            """);
        // The connect starts in the next frame; its result is awaited without frames, which would count down
        // the client's connect limit faster than a loaded machine may connect.
        _runtime.Step(0.05f);
        Eventually.True(() =>
        {
            lock (TcpClient.m_Locked)
                return PyxGameClient.Instance!.client is TcpClient { IsConnecting: false };
        }, what: "the connect result");
        Eventually.True(() => Eval("return #events") is 1L, () => _runtime.Step(0.05f), "the connect notice");
        Assert.Equal("connect true", Eval("return events[1]"));
        Assert.Equal(true, Eval("return PyxGameClient.Instance.isConnected"));

        Eval("PyxGameClient.Instance:SendMessage(pb.encode('demo.Chat', { text = 'hello' }), 12)");
        var sent = peer.ReadMessage();
        Assert.Equal((12, 1), (sent.Id, sent.Index));
        // The peer returns the same protobuf body under id 13, so the script should decode "hello"
        // again and record "13 hello".
        peer.WriteMessage(13, sent.Body);
        Eventually.True(() => Eval("return #events") is 2L, () => _runtime.Step(0.05f), "the echo");

        Assert.Equal("13 hello", Eval("return events[2]"));
        Assert.Empty(_log.Errors);
        Eval("PyxGameClient.Instance:Close()");
        _runtime.Step(0.05f);
        Assert.Equal("close", Eval("return events[3]"));
    }

    [Fact]
    public void Scripts_reach_the_codec_and_its_settings()
    {
        // The golden frame is an 8-byte header and the body: marker 0x1C, length 2 and id 0x0102
        // low byte first. With big-endian order the id's bytes swap, so Lua's one-based bytes 5
        // and 6 become 1 and 2. "short" has five bytes, fewer than a header, and decodes to nil.
        // The raw C# string leaves the \x escapes for Lua to read.
        Assert.Equal(true, Eval("""
            local frame = pbproc.api.encode('hi', 0x0102, 1)
            assert(frame == '\x1C\x02\x00\x00\x02\x01\x01\x00hi', 'golden frame')
            local body, id, index = pbproc.api.decode(frame)
            pbproc.api.pbproc_delete_array(frame)
            pbproc.api.pbproc_delete_array(nil)
            pbproc.api.pbproc_set_little_endian(0)
            local big = pbproc.api.encode('hi', 0x0102, 1)
            pbproc.api.pbproc_set_little_endian(1)
            return body == 'hi' and id == 0x0102 and index == 1 and big:byte(5) == 1 and big:byte(6) == 2
               and pbproc.api.pbprocdll == 'libpbproc' and pbproc.api.decode('short') == nil
               and pbproc.api.decode('\x1C\x06\x00\x80\x01\x00\x01\x00\x78\xBB\x00\x00\x00\x00') == nil
            """));
        Assert.Empty(_log.Errors);
    }
}
