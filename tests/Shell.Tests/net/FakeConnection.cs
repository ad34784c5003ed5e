using System.Net;
using Shell.Net;

namespace Shell.Tests.Net;

/// <summary>A connection the test drives by hand: connect, receive and send complete when it says.</summary>
internal sealed class FakeConnection : ITcpConnection
{
    public TaskCompletionSource Connected { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public TaskCompletionSource<int> Received { get; private set; } = NewReceive();
    public Func<ReadOnlyMemory<byte>, int> SendResult { get; set; } = data => data.Length;
    public List<byte[]> Sent { get; } = [];
    public IPAddress? Address { get; private set; }
    public bool IsClosed { get; private set; }

    public Task ConnectAsync(IPAddress address, int port, string hostName, CancellationToken cancel)
    {
        Address = address;
        return Connected.Task;
    }

    public ValueTask<int> ReceiveAsync(Memory<byte> buffer) => new(Received.Task);

    /// <summary>Completes the outstanding receive with a count and arms a fresh one.</summary>
    public void CompleteReceive(int count)
    {
        var current = Received;
        Received = NewReceive();
        current.SetResult(count);
    }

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

    private static TaskCompletionSource<int> NewReceive() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
