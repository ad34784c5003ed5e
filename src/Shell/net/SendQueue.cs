using System.Threading.Channels;

namespace Shell.Net;

/// <summary>
/// The one writer of a connection: arrays go out whole, one at a time, in the order they were queued. A short
/// count is a failure like an error. After the first failure nothing more is sent. Queue from any thread.
/// </summary>
internal sealed class SendQueue
{
    private readonly Channel<byte[]> _queue = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });

    /// <param name="connection">Where the arrays go.</param>
    /// <param name="beginFailed">Starting a send threw (with the error's message); pool thread.</param>
    /// <param name="sendFailed">A send failed or came up short (with a message); pool thread.</param>
    public SendQueue(ITcpConnection connection, Action<string> beginFailed, Action<string> sendFailed) =>
        _ = RunAsync(connection, beginFailed, sendFailed);

    private long _queuedBytes;

    /// <summary>Bytes queued and not yet taken by the socket. Any thread.</summary>
    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    /// <summary>Queues an array; false once the queue was completed.</summary>
    public bool TryEnqueue(byte[] data)
    {
        Interlocked.Add(ref _queuedBytes, data.Length);
        if (_queue.Writer.TryWrite(data))
            return true;
        Interlocked.Add(ref _queuedBytes, -data.Length);
        return false;
    }

    /// <summary>Stops taking arrays; the writer ends after the current one.</summary>
    public void Complete() => _queue.Writer.TryComplete();

    private async Task RunAsync(ITcpConnection connection, Action<string> beginFailed, Action<string> sendFailed)
    {
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var data))
            {
                ValueTask<int> sending;
                try
                {
                    sending = connection.SendAsync(data);
                }
                catch (Exception e)
                {
                    Complete();
                    beginFailed(e.Message);
                    return;
                }
                string? failure;
                try
                {
                    int sent = await sending.ConfigureAwait(false);
                    failure = sent == data.Length ? null : $"sent {sent} of {data.Length} bytes";
                }
                catch (Exception e)
                {
                    failure = e.Message;
                }
                Interlocked.Add(ref _queuedBytes, -data.Length);
                if (failure is not null)
                {
                    Complete();
                    sendFailed(failure);
                    return;
                }
            }
        }
    }
}
