namespace Shell.Net;

/// <summary>
/// State of one outstanding receive: the connection and a 5,000-byte buffer from the shared pool.
/// The pool is used under <see cref="TcpClient.m_Locked"/> from pool threads and the main thread.
/// </summary>
public sealed class StateObject
{
    public const int BufferSize = 5000;

    /// <summary>Spare buffers kept at most (about 5 MB); more are left to the collector.</summary>
    public const int MaxPooled = 1024;

    private static readonly Stack<byte[]> bufferPools = new();

    public StateObject(ITcpConnection? socket)
    {
        workSocket = socket;
        buffer = SpawnBuffer();
    }

    public ITcpConnection? workSocket;

    /// <summary>Owned by this receive until handed on with the chunk event.</summary>
    public byte[] buffer;

    /// <summary>Takes a spare buffer, or makes one when none is spare. Any thread.</summary>
    public static byte[] SpawnBuffer()
    {
        lock (TcpClient.m_Locked)
            return bufferPools.Count > 0 ? bufferPools.Pop() : new byte[BufferSize];
    }

    /// <summary>
    /// Gives a buffer back; it must not be used afterwards. Arrays of another size are not pooled, so a chunk
    /// handed in by other code can never shorten a later receive. Any thread.
    /// </summary>
    public static void RecycleBuffer(byte[]? data)
    {
        if (data is null || data.Length != BufferSize)
            return;
        lock (TcpClient.m_Locked)
        {
            if (bufferPools.Count < MaxPooled)
                bufferPools.Push(data);
        }
    }

    /// <summary>Spare buffers in the pool. Any thread.</summary>
    public static int PooledCount
    {
        get
        {
            lock (TcpClient.m_Locked)
                return bufferPools.Count;
        }
    }

    /// <summary>Lets go of every spare buffer (after a connection closes). Any thread.</summary>
    public static void ClearPool()
    {
        lock (TcpClient.m_Locked)
            bufferPools.Clear();
    }
}
