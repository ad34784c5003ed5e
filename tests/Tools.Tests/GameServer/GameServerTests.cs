/*
 * Talks to the local game server over a raw loopback socket, so that the bytes on the wire are
 * checked without the shell's client in between. Each test starts a server on a free port with a
 * script, connects, sends frames built by FrameCodec and reads the answers back. ReadFrameAsync
 * cuts one frame out of the stream with the help of ReadExactlyAsync, and Decode turns it into a
 * body, message id and running index. Socket connects and receives are bounded by Wait.
 */
using System.Net;
using System.Net.Sockets;
using DevHost.GameServer;
using PbProc;

namespace Tools.Tests.GameServer;

public class GameServerTests
{
    // Generous: tests of other classes run alongside on a loaded machine; the bound only stops a hung test.
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    private readonly FrameCodec _codec = new();

    [Fact]
    public async Task Echoes_each_message_with_its_own_running_index()
    {
        using var server = DevHost.GameServer.GameServer.Start(0);
        using var socket = await ConnectAsync(server.Port);

        await socket.SendAsync(_codec.Encode([0x68, 0x69], 0x0102, 1)!);
        await socket.SendAsync(_codec.Encode([7], 9, 2)!);

        Assert.Equal([0x68, 0x69], Decode(await ReadFrameAsync(socket), out var id, out var index));
        // The id 0x0102 has two different bytes, so a swap of their order on either side would
        // show.
        Assert.Equal((0x0102, 1), (id, index));
        Assert.Equal([7], Decode(await ReadFrameAsync(socket), out id, out index));
        Assert.Equal((9, 2), (id, index));
        Assert.True(server.WaitForMessages(2, Wait));
        Assert.Equal([(0x0102, 1), (9, 2)], server.Received.Select(m => (m.MessageId, m.MessageIndex)));
    }

    [Fact]
    public async Task Plays_greeting_and_scripted_replies()
    {
        var script = new GameServerScript
        {
            Greeting = [new ScriptedReply(1, [1])],
            Replies = new Dictionary<ushort, IReadOnlyList<ScriptedReply>>
            {
                [5] = [new ScriptedReply(6, [6]), new ScriptedReply(7, [7, 7])],
            },
        };
        using var server = DevHost.GameServer.GameServer.Start(0, script);
        using var socket = await ConnectAsync(server.Port);

        Assert.Equal([1], Decode(await ReadFrameAsync(socket), out var id, out _));
        Assert.Equal(1, id);
        await socket.SendAsync(_codec.Encode([], 5, 1)!);
        Assert.Equal([6], Decode(await ReadFrameAsync(socket), out id, out _));
        Assert.Equal(6, id);
        Assert.Equal([7, 7], Decode(await ReadFrameAsync(socket), out id, out var index));
        // The index counts the frames the server has sent on this connection, not those it
        // received: the greeting is 1, the first reply 2 and this one 3, although the client sent
        // a single message.
        Assert.Equal((7, 3), (id, index));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public async Task Closes_after_the_scripted_number_of_frames(int frames)
    {
        // Echo is off so that no answer comes before the close and the receive below meets the end
        // of the stream directly.
        using var server = DevHost.GameServer.GameServer.Start(0, new GameServerScript { Echo = false, CloseAfterFrames = frames });
        using var socket = await ConnectAsync(server.Port);

        for (int i = 0; i < frames; i++)
            await socket.SendAsync(_codec.Encode([1], 1, (ushort)(i + 1))!);

        // A receive of 0 bytes into a non-empty buffer means that the other side has closed in an
        // orderly way. With 0 frames this must happen without the client sending anything.
        Assert.Equal(0, await socket.ReceiveAsync(new byte[16]).WaitAsync(Wait));
        Assert.Equal(frames, server.Received.Count);
    }

    [Fact]
    public async Task Writes_garbage_between_frames_and_splits_them_into_single_bytes()
    {
        byte[] garbage = [0xAA, 0xBB, 0xCC];
        var script = new GameServerScript
        {
            Greeting = [new ScriptedReply(1, [1]), new ScriptedReply(2, [2])],
            GarbageBetweenFrames = garbage,
            SplitEveryByte = true,
        };
        using var server = DevHost.GameServer.GameServer.Start(0, script);
        using var socket = await ConnectAsync(server.Port);

        // The garbage stands between the two greetings, not ahead of the first. TCP is a byte
        // stream, so writing single bytes does not change the expected sequence, only how it may
        // be split over receives.
        byte[] expected = [.. _codec.Encode([1], 1, 1)!, .. garbage, .. _codec.Encode([2], 2, 2)!];
        Assert.Equal(expected, await ReadExactlyAsync(socket, expected.Length));
    }

    [Fact]
    public async Task Skips_bytes_before_a_flag_and_pushes_to_open_connections()
    {
        using var server = DevHost.GameServer.GameServer.Start(0, new GameServerScript { Echo = false });
        using var socket = await ConnectAsync(server.Port);

        // The two stray bytes ahead of the frame must be dropped, leaving one message whose body
        // is 3.
        await socket.SendAsync((byte[])[0x01, 0x02, .. _codec.Encode([3], 3, 1)!]);
        // Connecting can succeed before the server has taken up the connection. A received message
        // proves that it has, so the push below has a connection to go to.
        Assert.True(server.WaitForMessages(1, Wait));
        await server.PushAsync(4, [4]);

        Assert.Equal([4], Decode(await ReadFrameAsync(socket), out var id, out _));
        Assert.Equal(4, id);
        Assert.Equal([3], server.Received.Single().Body);
    }

    private static async Task<Socket> ConnectAsync(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port)).WaitAsync(Wait);
        return socket;
    }

    /// <summary>
    /// Gathers exactly count bytes, since one receive may return fewer. A close before that fails
    /// the test instead of looping for ever. A count of 0 returns an empty array without touching
    /// the socket, which a frame with an empty body relies on.
    /// </summary>
    private static async Task<byte[]> ReadExactlyAsync(Socket socket, int count)
    {
        var data = new byte[count];
        for (int at = 0; at < count;)
        {
            int read = await socket.ReceiveAsync(data.AsMemory(at)).AsTask().WaitAsync(Wait);
            Assert.NotEqual(0, read);
            at += read;
        }
        return data;
    }

    /// <summary>
    /// The header is read first because it tells the body's length. The stream must stand at the
    /// start of a frame, as nothing here skips stray bytes. Header and body are joined again
    /// because the codec decodes a whole frame.
    /// </summary>
    private static async Task<byte[]> ReadFrameAsync(Socket socket)
    {
        byte[] header = await ReadExactlyAsync(socket, FrameLayout.HeaderLength);
        byte[] body = await ReadExactlyAsync(socket, FrameLayout.ReadBodyLength(header));
        return [.. header, .. body];
    }

    private byte[]? Decode(byte[] frame, out ushort id, out ushort index) => _codec.Decode(frame, out id, out index);
}
