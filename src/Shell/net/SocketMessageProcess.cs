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

    // Buffered bytes are buffer[readIndex..writeIndex]. Frames are cut by advancing readIndex; the bytes are
    // moved (to the spare array, then swapped) only when an append would pass the end, so each cut frame costs
    // one copy into its own array and nothing more.
    private byte[]? buffer = new byte[packetMaxLength];
    private byte[]? tempBuffer = new byte[packetMaxLength];
    private int writeIndex;
    private int readIndex;
    private readonly Queue<SocketData> mQueue = new();

    /// <summary>Raised on the main thread for each complete frame, in stream order.</summary>
    public event SendMessageDelegate? SendMessageCallback;

    /// <summary>Bytes waiting for the rest of their frame (or for enough bytes to judge them).</summary>
    public int BufferedCount => writeIndex - readIndex;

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
            readIndex = 0;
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
            if (writeIndex == readIndex)
            {
                // Nothing buffered: cut straight from the chunk and keep only its unfinished tail, which is
                // shorter than one frame and so always fits.
                readIndex = writeIndex = 0;
                CutFrames(data, ref at, size);
                if (buffer is null)
                    return;
                Append(data, at, size - at);
                return;
            }

            // Append only what the buffered frame still lacks, so the rest of the chunk is cut in place.
            int take = Math.Min(BytesWanted(), size - at);
            Append(data, at, take);
            at += take;
            CutFrames(buffer, ref readIndex, writeIndex);
        }
    }

    private int BytesWanted()
    {
        int count = writeIndex - readIndex;
        if (count >= 3 && buffer![readIndex] == msgHeaderFlag)
            return Math.Max(1, msgHeaderLen + (buffer[readIndex + 1] | (buffer[readIndex + 2] << 8)) - count);
        return Math.Max(1, msgHeaderLen - count);
    }

    private void Append(byte[] source, int offset, int count)
    {
        if (count == 0)
            return;
        if (writeIndex + count > packetMaxLength - 1)
        {
            var old = buffer!;
            buffer = Remove(old, readIndex, ref writeIndex);
            tempBuffer = old;
            readIndex = 0;
        }
        Buffer.BlockCopy(source, offset, buffer!, writeIndex, count);
        writeIndex += count;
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
