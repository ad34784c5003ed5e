namespace Shell.Net;

/// <summary>
/// Reassembles the received byte stream and cuts it into frames: byte 0 the marker 0x1C, bytes 1-2 the body
/// length (unsigned 16-bit little-endian), 8 header bytes, so 8 + length bytes in all. Bytes that do not
/// start with the marker are dropped up to the next marker. Chunks are queued from any thread with
/// <see cref="AddData"/> and cut on the main thread by <see cref="IncomingData()"/>, which hands on at most
/// a budget of frames and bytes per call and leaves the rest, in order, for the next.
/// </summary>
public sealed class SocketMessageProcess
{
    public const int packetMaxLength = 1048576;
    public const byte msgHeaderFlag = 28;
    public const int msgHeaderLen = 8;

    /// <summary>Receives one whole frame, header included, in an array of its exact size.</summary>
    public delegate void SendMessageDelegate(byte[] data);

    /// <summary>Receives one whole frame, header included; the bytes are valid only during the call.</summary>
    public delegate void FrameHandler(ReadOnlySpan<byte> frame);

    public readonly record struct SocketData(byte[] data, int actualSize);

    // Complete frames are handed on straight from the chunk they lie in. Only the start of a frame that goes
    // on in a later chunk (or fewer bytes than a header, which cannot be judged yet) waits in
    // buffer[0..writeIndex]; _pendingLength is that frame's whole length once its length bytes have come.
    private byte[]? buffer = new byte[packetMaxLength];
    private byte[]? tempBuffer = new byte[packetMaxLength];
    private int writeIndex;
    private int _pendingLength;
    private readonly Queue<SocketData> mQueue = new();

    // The chunk a drain stopped in, and how far it was cut; it goes before the queue.
    private SocketData? _current;
    private int _currentAt;
    // Bytes queued or left in _current: what still waits to be cut (under the lock).
    private int _waitingBytes;
    // Raised by DropWaiting, so the chunk a drain holds while a callback drops the rest goes to the pool too.
    private int _generation;
    private int _takenGeneration;

    private int _framesLeft = int.MaxValue;
    private long _bytesLeft = long.MaxValue;

    /// <summary>Raised on the main thread for each complete frame, in stream order.</summary>
    public event SendMessageDelegate? SendMessageCallback;

    /// <summary>Raised like <see cref="SendMessageCallback"/>, without an array of its own for the frame.</summary>
    public event FrameHandler? FrameReceived;

    /// <summary>Frames one <see cref="IncomingData()"/> hands on at most.</summary>
    public int FramesPerDrain { get; set; } = 1000;

    /// <summary>Frame bytes after which one <see cref="IncomingData()"/> stops (the frame that crosses it is whole).</summary>
    public int BytesPerDrain { get; set; } = 1 << 20;

    /// <summary>Bytes waiting for the rest of their frame (or for enough bytes to judge them).</summary>
    public int BufferedCount => writeIndex;

    /// <summary>Whether <see cref="Clear"/> has released the arrays.</summary>
    public bool IsCleared => buffer is null;

    /// <summary>Received bytes not cut yet: queued chunks and what a drain left of its last one. Any thread.</summary>
    public int WaitingBytes
    {
        get
        {
            lock (TcpClient.m_Locked)
                return _waitingBytes;
        }
    }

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
            actualSize = Math.Clamp(actualSize, 0, data.Length);
            mQueue.Enqueue(new SocketData(data, actualSize));
            _waitingBytes += actualSize;
        }
    }

    // Cutting (main thread)

    /// <summary>
    /// Cuts queued chunks in arrival order until the queue is empty, the arrays are released or the
    /// budget (<see cref="FramesPerDrain"/>, <see cref="BytesPerDrain"/>) is spent.
    /// </summary>
    public void IncomingData()
    {
        _framesLeft = FramesPerDrain;
        _bytesLeft = BytesPerDrain;
        try
        {
            while (TakeChunk(out var chunk, out int at))
            {
                int from = at;
                try
                {
                    Cut(chunk.data, ref at, chunk.actualSize);
                }
                finally
                {
                    PutBack(chunk, from, at);
                }
            }
        }
        finally
        {
            _framesLeft = int.MaxValue;
            _bytesLeft = long.MaxValue;
        }
    }

    /// <summary>Cuts one whole chunk, then gives its array back to the receive pool.</summary>
    public void IncomingData(byte[] data, int actualSize)
    {
        int at = 0;
        try
        {
            Cut(data, ref at, Math.Clamp(actualSize, 0, data.Length));
        }
        finally
        {
            StateObject.RecycleBuffer(data);
        }
    }

    /// <summary>Gives the queued chunks back to the pool without cutting them. Any thread.</summary>
    public void DropWaiting()
    {
        lock (TcpClient.m_Locked)
        {
            while (mQueue.TryDequeue(out var chunk))
                StateObject.RecycleBuffer(chunk.data);
            if (_current is { } current)
                StateObject.RecycleBuffer(current.data);
            _current = null;
            _waitingBytes = 0;
            _generation++;
        }
    }

    /// <summary>Drops the callbacks and the queued chunks and releases both arrays.</summary>
    public void Clear()
    {
        DropWaiting();
        lock (TcpClient.m_Locked)
        {
            SendMessageCallback = null;
            FrameReceived = null;
            buffer = null;
            tempBuffer = null;
            writeIndex = 0;
            _pendingLength = 0;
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

    private bool HasBudget => _framesLeft > 0 && _bytesLeft > 0;

    private bool TakeChunk(out SocketData chunk, out int at)
    {
        lock (TcpClient.m_Locked)
        {
            _takenGeneration = _generation;
            if (buffer is not null && HasBudget)
            {
                if (_current is { } current)
                {
                    chunk = current;
                    at = _currentAt;
                    _current = null;
                    return true;
                }
                if (mQueue.TryDequeue(out chunk))
                {
                    at = 0;
                    return true;
                }
            }
            chunk = default;
            at = 0;
            return false;
        }
    }

    // A chunk the budget stopped in waits for the next drain; a used-up one goes back to the pool.
    private void PutBack(SocketData chunk, int from, int at)
    {
        lock (TcpClient.m_Locked)
        {
            if (buffer is null || _takenGeneration != _generation)
            {
                // Dropped or cleared meanwhile: the counts went with the queue.
                StateObject.RecycleBuffer(chunk.data);
                return;
            }
            _waitingBytes -= at - from;
            if (at < chunk.actualSize)
            {
                _current = chunk;
                _currentAt = at;
            }
            else
            {
                StateObject.RecycleBuffer(chunk.data);
            }
        }
    }

    // Cuts data[at..size] until it is used up, the budget is spent or the arrays are released; at advances
    // past every byte taken before a frame is handed on, so a throwing callback never sees a frame twice.
    private void Cut(byte[] data, ref int at, int size)
    {
        if (writeIndex < 0)
            writeIndex = 0;
        while (at < size && buffer is not null && HasBudget)
        {
            if (_pendingLength > 0)
            {
                FillPending(data, ref at, size);
                continue;
            }
            if (writeIndex == 0)
            {
                // Nothing buffered: cut straight from the chunk, then keep its unfinished tail.
                CutFrames(data, ref at, size);
                if (buffer is null || !HasBudget)
                    return;
                KeepTail(data, ref at, size);
                continue;
            }

            // A few bytes could not be judged yet: top them up to a header's worth and judge them. A header's
            // worth holds one frame at most, so the budget checked above covers it.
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
    // known; either waits at the front of the buffer.
    private void KeepTail(byte[] source, ref int start, int end)
    {
        int count = end - start;
        if (count > 0)
        {
            Buffer.BlockCopy(source, start, buffer!, 0, count);
            writeIndex = count;
            if (count >= 3 && source[start] == msgHeaderFlag)
                _pendingLength = msgHeaderLen + (buffer![1] | (buffer[2] << 8));
        }
        start = end;
    }

    private void FillPending(byte[] data, ref int at, int size)
    {
        var frame = buffer!;
        int take = Math.Min(_pendingLength - writeIndex, size - at);
        Buffer.BlockCopy(data, at, frame, writeIndex, take);
        writeIndex += take;
        at += take;
        if (writeIndex < _pendingLength)
            return;
        int length = _pendingLength;
        _pendingLength = 0;
        writeIndex = 0;
        Deliver(frame.AsSpan(0, length));
    }

    private void CutFrames(byte[] source, ref int start, int end)
    {
        while (end - start >= msgHeaderLen && HasBudget)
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
            int at = start;
            start += frameLength;
            Deliver(source.AsSpan(at, frameLength));
            if (buffer is null)
                return;
        }
    }

    private void Deliver(ReadOnlySpan<byte> frame)
    {
        _framesLeft--;
        _bytesLeft -= frame.Length;
        FrameReceived?.Invoke(frame);
        if (SendMessageCallback is { } callback)
            callback(frame.ToArray());
    }
}
