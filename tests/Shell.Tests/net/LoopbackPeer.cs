/*
 * Plays the server side of a real TCP connection for client tests. The constructor binds, listens
 * and starts one accept, so a client can connect to Port at once. Connection then blocks until
 * that accept finishes or Eventually.Limit passes, and the read and write methods go through it.
 * Frames are built and decoded with the peer's own Codec.
 */
using System.Net;
using System.Net.Sockets;
using PbProc;

namespace Shell.Tests.Net;

/// <summary>A one-connection server on 127.0.0.1 that the test reads from and writes raw bytes to.</summary>
internal sealed class LoopbackPeer : IDisposable
{
    private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly Task<Socket> _accepted;

    public LoopbackPeer()
    {
        // Port 0 lets the system pick a free port, so the number can be read back only after Bind.
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(4);
        Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        _accepted = _listener.AcceptAsync();
    }

    public int Port { get; }

    /// <summary>A loopback port that nothing listens on (bound, then released).</summary>
    public static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    public FrameCodec Codec { get; } = new();

    public Socket Connection => _accepted.Wait(Eventually.Limit) ? _accepted.Result : throw new TimeoutException("No client connected.");

    public void Write(byte[] bytes) => Connection.Send(bytes);

    public void WriteMessage(ushort id, byte[] body, ushort index = 1) => Write(Codec.Encode(body, id, index)!);

    /// <summary>Reads one whole frame and decodes it.</summary>
    public (ushort Id, ushort Index, byte[] Body) ReadMessage()
    {
        byte[] header = ReadExactly(FrameLayout.HeaderLength);
        byte[] frame = [.. header, .. ReadExactly(FrameLayout.ReadBodyLength(header))];
        byte[] body = Codec.Decode(frame, out ushort id, out ushort index) ?? throw new InvalidDataException("Undecodable frame.");
        return (id, index, body);
    }

    /// <summary>Whether the client closed its side (a read gives 0 bytes).</summary>
    public bool ReadsEndOfStream()
    {
        Connection.ReceiveTimeout = (int)Eventually.Limit.TotalMilliseconds;
        // A one-byte read also returns data still waiting, so a test must first read the messages
        // it expects, or this gives false.
        return Connection.Receive(new byte[1]) == 0;
    }

    public void Dispose()
    {
        _listener.Close();
        if (_accepted.IsCompletedSuccessfully)
            _accepted.Result.Close();
    }

    private byte[] ReadExactly(int count)
    {
        var data = new byte[count];
        Connection.ReceiveTimeout = (int)Eventually.Limit.TotalMilliseconds;
        // TCP may deliver a frame in pieces, so the loop reads on until count bytes are in; a
        // close before that throws.
        for (int at = 0; at < count;)
        {
            int read = Connection.Receive(data, at, count - at, SocketFlags.None);
            if (read == 0)
                throw new EndOfStreamException();
            at += read;
        }
        return data;
    }
}
