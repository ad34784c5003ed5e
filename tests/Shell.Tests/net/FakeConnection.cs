using System.Net;
using Shell.Net;

namespace Shell.Tests.Net;

/// <summary>A connection the test drives by hand: connect, receive and send complete when it says.</summary>
internal sealed class FakeConnection : ITcpConnection
{
    public TaskCompletionSource Connected { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // Completed receive counts, handed out in order: a completion made before the client has armed its next
    // receive waits here instead of landing on a receive nobody awaits.
    private readonly System.Threading.Channels.Channel<int> _received = System.Threading.Channels.Channel.CreateUnbounded<int>();
    public Func<ReadOnlyMemory<byte>, int> SendResult { get; set; } = data => data.Length;
    public List<byte[]> Sent { get; } = [];
    public IPAddress? Address { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>Thrown when the client makes the socket (none: the socket is made).</summary>
    public Exception? OpenFailure { get; set; }

    public void Open(IPAddress address)
    {
        if (OpenFailure is not null)
            throw OpenFailure;
    }

    public Task ConnectAsync(IPAddress address, int port, string hostName, CancellationToken cancel)
    {
        Address = address;
        return Connected.Task;
    }

    private int _receivesArmed;

    /// <summary>Receives the client has begun.</summary>
    public int ReceivesArmed => Volatile.Read(ref _receivesArmed);

    public ValueTask<int> ReceiveAsync(Memory<byte> buffer)
    {
        Interlocked.Increment(ref _receivesArmed);
        return _received.Reader.ReadAsync();
    }

    /// <summary>Completes the outstanding receive with a count, or the next one the client arms.</summary>
    public void CompleteReceive(int count) => _received.Writer.TryWrite(count);

    public ValueTask<int> SendAsync(ReadOnlyMemory<byte> data)
    {
        lock (Sent)
            Sent.Add(data.ToArray());
        return new(SendResult(data));
    }

    public bool IsConnected => Connected.Task.IsCompletedSuccessfully && !IsClosed;

    public void Shutdown()
    {
    }

    public void Close() => IsClosed = true;
}
