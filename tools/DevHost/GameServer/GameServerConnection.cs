/*
 * Serves one accepted TCP client by turning its byte stream into frames and answering them from
 * the script. RunAsync sends the greeting, then loops: it receives into a buffer, TryCutFrame cuts
 * out whole frames, and AnswerAsync decodes, reports and answers each before the next is cut. Host
 * pushes may arrive through SendAsync and SendRawAsync while that loop runs, so both take the same
 * write lock. RunAsync closes the socket however it ends.
 */
using System.Net.Sockets;
using PbProc;

namespace DevHost.GameServer;

/// <summary>One accepted client: reads frames, answers as the script says, writes its faults.</summary>
internal sealed class GameServerConnection : IAsyncDisposable
{
    private readonly Socket _socket;
    private readonly GameServerScript _script;
    private readonly FrameCodec _codec;
    private readonly Action<ReceivedMessage> _received;
    /// <summary>
    /// Held for a whole message, so split or garbage-laden writes of two senders never interleave;
    /// it also guards _sendIndex and _wroteFrame.
    /// </summary>
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private ushort _sendIndex;
    private bool _wroteFrame;

    public GameServerConnection(Socket socket, GameServerScript script, Action<ReceivedMessage> received)
    {
        _socket = socket;
        // With Nagle's algorithm off, the single-byte writes of SplitEveryByte are not held back
        // to be merged.
        _socket.NoDelay = true;
        _script = script;
        _codec = script.CreateCodec();
        _received = received;
    }

    /// <summary>Runs until the peer closes, a scripted close or cancellation.</summary>
    public async Task RunAsync(CancellationToken cancel)
    {
        try
        {
            foreach (var reply in _script.Greeting)
                await SendAsync(reply, cancel);
            // Zero needs its own check: the counter below is raised before it is compared, so it
            // starts at 1.
            if (_script.CloseAfterFrames == 0)
                return;

            // Room for two frames: an unfinished one kept at the front still leaves space to
            // receive into. A full buffer would make the receive return 0, which reads as a close
            // by the peer.
            var buffer = new byte[FrameLayout.MaxFrameLength * 2];
            int count = 0, frames = 0;
            while (true)
            {
                int read = await _socket.ReceiveAsync(buffer.AsMemory(count), SocketFlags.None, cancel);
                if (read == 0)
                    return;
                count += read;
                int used = 0;
                while (TryCutFrame(buffer.AsSpan(used, count - used), out int consumed, out var frame))
                {
                    used += consumed;
                    if (frame is null)
                        continue;
                    await AnswerAsync(frame, cancel);
                    // Counts each cut frame, even one that failed to decode; skipped bytes do not
                    // count.
                    if (++frames == _script.CloseAfterFrames)
                        return;
                }
                // Moves the unfinished rest to the front: with count 30 and used 20, ten bytes
                // move and the next receive writes at 10.
                buffer.AsSpan(used, count - used).CopyTo(buffer);
                count -= used;
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            _socket.Close();
        }
    }

    /// <summary>Encodes and writes one message (also used for pushes from the host).</summary>
    public async Task SendAsync(ScriptedReply reply, CancellationToken cancel)
    {
        await _writeLock.WaitAsync(cancel);
        try
        {
            // The first frame carries index 1. The index advances before encoding, so a body that
            // is too long still uses one up.
            byte[] frame = _codec.Encode(reply.Body, reply.MessageId, ++_sendIndex)
                ?? throw new ArgumentException("Body too long for one frame.", nameof(reply));
            await WriteFrameAsync(frame, cancel);
        }
        finally
        {
            _writeLock.Release();
        }
    }

    /// <summary>Writes bytes as they stand (prebuilt frame streams).</summary>
    public async Task SendRawAsync(ReadOnlyMemory<byte> bytes, CancellationToken cancel)
    {
        await _writeLock.WaitAsync(cancel);
        try
        {
            await WriteAllAsync(bytes, cancel);
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public ValueTask DisposeAsync()
    {
        // Closing makes a pending receive or send in RunAsync fail, which ends its loop; this does
        // not wait for that.
        _socket.Close();
        return ValueTask.CompletedTask;
    }

    private async Task AnswerAsync(byte[] frame, CancellationToken cancel)
    {
        byte[]? body = _codec.Decode(frame, out ushort id, out ushort index);
        if (body is null)
            return;
        _received(new ReceivedMessage(id, index, body));
        // Scripted replies win over the echo, so an id with an empty list gets no answer at all.
        if (_script.Replies.TryGetValue(id, out var replies))
        {
            foreach (var reply in replies)
                await SendAsync(reply, cancel);
        }
        else if (_script.Echo)
        {
            await SendAsync(new ScriptedReply(id, body), cancel);
        }
    }

    // Cuts one frame by its flag and length; bytes before a flag are skipped (frame null).
    private bool TryCutFrame(ReadOnlySpan<byte> data, out int consumed, out byte[]? frame)
    {
        frame = null;
        consumed = 0;
        if (data.IsEmpty)
            return false;
        if (data[0] != _script.Flag)
        {
            // Resynchronises on the next flag: if it is at offset 3, three bytes are consumed and
            // the next call starts on it; with none, all the data goes.
            int next = data.IndexOf(_script.Flag);
            consumed = next < 0 ? data.Length : next;
            return true;
        }
        // False with nothing consumed tells RunAsync to keep these bytes and receive more.
        if (data.Length < FrameLayout.HeaderLength)
            return false;
        int length = FrameLayout.HeaderLength + FrameLayout.ReadBodyLength(data);
        if (data.Length < length)
            return false;
        frame = data[..length].ToArray();
        consumed = length;
        return true;
    }

    private async Task WriteFrameAsync(byte[] frame, CancellationToken cancel)
    {
        // Garbage goes before every frame but the first; raw pushes do not count as frames here.
        if (_wroteFrame && _script.GarbageBetweenFrames is { Length: > 0 } garbage)
            await WriteAllAsync(garbage, cancel);
        _wroteFrame = true;
        await WriteAllAsync(frame, cancel);
    }

    private async Task WriteAllAsync(ReadOnlyMemory<byte> bytes, CancellationToken cancel)
    {
        int step = _script.SplitEveryByte ? 1 : bytes.Length;
        for (int at = 0; at < bytes.Length;)
        {
            // A send may take fewer bytes than offered, so the position advances by what was sent.
            int sent = await _socket.SendAsync(bytes.Slice(at, Math.Min(step, bytes.Length - at)), SocketFlags.None, cancel);
            at += sent;
        }
    }
}
