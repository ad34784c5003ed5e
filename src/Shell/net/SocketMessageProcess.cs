namespace Shell.Net;

/// <summary>
/// Reassembles the received byte stream and cuts it into frames: byte 0 the marker 0x1C, bytes 1-2 the body
/// length (unsigned 16-bit little-endian), 8 header bytes, so 8 + length bytes in all. Bytes that do not
/// start with the marker are dropped up to the next marker. Chunks are queued from any thread with
/// <see cref="AddData"/> and cut on the main thread by <see cref="IncomingData()"/>.
/// </summary>
public sealed class SocketMessageProcess
{
    public const int packetMaxLength = 1048576;
    public const byte msgHeaderFlag = 28;
    public const int msgHeaderLen = 8;

    /// <summary>Receives one whole frame, header included, in an array of its exact size.</summary>
    public delegate void SendMessageDelegate(byte[] data);

    public readonly record struct SocketData(byte[] data, int actualSize);

    // Each received byte is copied once: complete frames straight from the chunk into their own arrays, a
    // frame whose header has arrived into its array as its bytes come (_pending). Only bytes that cannot be
    // judged yet (fewer than a header's worth) wait in buffer[0..writeIndex].
    private byte[]? buffer = new byte[packetMaxLength];
    private byte[]? tempBuffer = new byte[packetMaxLength];
    private int writeIndex;
    private byte[]? _pending;
    private int _pendingFilled;
    private readonly Queue<SocketData> mQueue = new();

    /// <summary>Raised on the main thread for each complete frame, in stream order.</summary>
    public event SendMessageDelegate? SendMessageCallback;

    /// <summary>Bytes waiting for the rest of their frame (or for enough bytes to judge them).</summary>
    public int BufferedCount => writeIndex + (_pending is null ? 0 : _pendingFilled);

    /// <summary>Whether <see cref="Clear"/> has released the arrays.</summary>
    public bool IsCleared => buffer is null;

    // Receiving (any thread)

    /// <summary>Queues a chunk; the array belongs to this object from now on. Any thread.</summary>
    public void AddData(byte[] data, int actualSize)
    {
        lock (TcpClient.m_Locked)
        {
            if (buffer is null)
            {
                StateObject.RecycleBuffer(data);
                return;
            }
            mQueue.Enqueue(new SocketData(data, actualSize));
        }
    }

    // Cutting (main thread)

    /// <summary>Cuts every queued chunk in arrival order, until the queue is empty or the arrays are released.</summary>
    public void IncomingData()
    {
        while (true)
        {
            SocketData chunk;
            lock (TcpClient.m_Locked)
            {
                if (buffer is null || !mQueue.TryDequeue(out chunk))
                    return;
            }
            IncomingData(chunk.data, chunk.actualSize);
        }
    }

    /// <summary>Cuts one chunk, then gives its array back to the receive pool.</summary>
    public void IncomingData(byte[] data, int actualSize)
    {
        try
        {
            Cut(data, Math.Clamp(actualSize, 0, data.Length));
        }
        finally
        {
            StateObject.RecycleBuffer(data);
        }
    }

    /// <summary>Drops the callback and the queued chunks and releases both arrays.</summary>
    public void Clear()
    {
        lock (TcpClient.m_Locked)
        {
            SendMessageCallback = null;
            while (mQueue.TryDequeue(out var chunk))
                StateObject.RecycleBuffer(chunk.data);
            buffer = null;
            tempBuffer = null;
            writeIndex = 0;
            _pending = null;
            _pendingFilled = 0;
        }
    }

    /// <summary>
    /// Moves the bytes of <paramref name="data"/> after its first <paramref name="len"/> up to
    /// <paramref name="index"/> to the start of the spare array, lowers <paramref name="index"/> by
    /// <paramref name="len"/> and gives the spare array.
    /// </summary>
    public byte[] Remove(byte[] data, int len, ref int index)
    {
        var spare = tempBuffer ?? throw new InvalidOperationException("The reassembly was cleared; make a new one.");
        Buffer.BlockCopy(data, len, spare, 0, index - len);
        index -= len;
        return spare;
    }

    /// <summary>Hands one frame to <see cref="SendMessageCallback"/>.</summary>
    public void SendMessage(byte[] data) => SendMessageCallback?.Invoke(data);

    private void Cut(byte[] data, int size)
    {
        if (writeIndex < 0)
            writeIndex = 0;
        int at = 0;
        while (at < size && buffer is not null)
        {
            if (_pending is not null)
            {
                FillPending(data, ref at, size);
                continue;
            }
            if (writeIndex == 0)
            {
                // Nothing buffered: cut straight from the chunk, then keep its unfinished tail.
                CutFrames(data, ref at, size);
                if (buffer is null)
                    return;
                KeepTail(data, ref at, size);
                continue;
            }

            // A few bytes could not be judged yet: top them up to a header's worth and judge them.
            int take = Math.Min(msgHeaderLen - writeIndex, size - at);
            Buffer.BlockCopy(data, at, buffer, writeIndex, take);
            writeIndex += take;
            at += take;
            if (writeIndex < msgHeaderLen)
                return;
            int start = 0;
            int end = writeIndex;
            writeIndex = 0;
            CutFrames(buffer, ref start, end);
            if (buffer is null)
                return;
            KeepTail(buffer, ref start, end);
        }
    }

    // What CutFrames leaves is fewer than a header's worth of bytes, or the start of a frame whose length is
    // known. The first waits in the buffer; the second is filled straight into the frame's own array.
    private void KeepTail(byte[] source, ref int start, int end)
    {
        int count = end - start;
        if (count >= 3 && source[start] == msgHeaderFlag)
        {
            _pending = GC.AllocateUninitializedArray<byte>(msgHeaderLen + (source[start + 1] | (source[start + 2] << 8)));
            Buffer.BlockCopy(source, start, _pending, 0, count);
            _pendingFilled = count;
        }
        else if (count > 0)
        {
            Buffer.BlockCopy(source, start, buffer!, 0, count);
            writeIndex = count;
        }
        start = end;
    }

    private void FillPending(byte[] data, ref int at, int size)
    {
        var frame = _pending!;
        int take = Math.Min(frame.Length - _pendingFilled, size - at);
        Buffer.BlockCopy(data, at, frame, _pendingFilled, take);
        _pendingFilled += take;
        at += take;
        if (_pendingFilled < frame.Length)
            return;
        _pending = null;
        SendMessage(frame);
    }

    // Cuts frames from source[start..end] while at least a header's worth remains; start advances past every
    // delivered frame and dropped byte before the frame is handed on, so a throwing callback never sees it twice.
    private void CutFrames(byte[] source, ref int start, int end)
    {
        while (end - start >= msgHeaderLen)
        {
            if (source[start] != msgHeaderFlag)
            {
                int next = source.AsSpan(start + 1, end - start - 1).IndexOf(msgHeaderFlag);
                start = next < 0 ? end : start + 1 + next;
                continue;
            }
            int frameLength = msgHeaderLen + (source[start + 1] | (source[start + 2] << 8));
            if (end - start < frameLength)
                return;
            var frame = GC.AllocateUninitializedArray<byte>(frameLength);
            Buffer.BlockCopy(source, start, frame, 0, frameLength);
            start += frameLength;
            SendMessage(frame);
            if (buffer is null)
                return;
        }
    }
}
