using System.Buffers;

namespace Engine.Http;

/// <summary>
/// A read-only view of a response stream whose every read gives up after a time-out, so a stalled server cannot
/// hold a download thread for ever. It reads ahead into one pooled buffer, so small reads (the patch downloader
/// takes 1 KB at a time) cost a copy, not a trip to the connection; the time-out is armed only while a read
/// actually waits for the network.
/// </summary>
internal sealed class TimedReadStream : Stream
{
    private const int ReadAhead = 64 * 1024;

    private readonly Stream _inner;
    private readonly TimeSpan _timeout;
    private readonly CancellationToken _cancel;
    private CancellationTokenSource _idle;
    private byte[]? _buffer;
    private int _start;
    private int _end;

    public TimedReadStream(Stream inner, TimeSpan timeout, CancellationToken cancel)
    {
        _inner = inner;
        _timeout = timeout;
        _cancel = cancel;
        _idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (buffer.IsEmpty)
            return 0;
        if (_start == _end)
        {
            _buffer ??= ArrayPool<byte>.Shared.Rent(ReadAhead);
            var pending = ReadInner(_buffer.AsMemory(0, ReadAhead), CancellationToken.None);
            _end = pending.IsCompletedSuccessfully ? pending.Result : pending.AsTask().GetAwaiter().GetResult();
            _start = 0;
            if (_end == 0)
                return 0;
        }
        return TakeBuffered(buffer);
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (buffer.IsEmpty)
            return 0;
        if (_start < _end)
            return TakeBuffered(buffer.Span);
        if (buffer.Length >= ReadAhead)
            return await ReadInner(buffer, cancellationToken).ConfigureAwait(false);
        _buffer ??= ArrayPool<byte>.Shared.Rent(ReadAhead);
        _end = await ReadInner(_buffer.AsMemory(0, ReadAhead), cancellationToken).ConfigureAwait(false);
        _start = 0;
        return _end == 0 ? 0 : TakeBuffered(buffer.Span);
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    private int TakeBuffered(Span<byte> into)
    {
        int count = Math.Min(into.Length, _end - _start);
        _buffer.AsSpan(_start, count).CopyTo(into);
        _start += count;
        return count;
    }

    /// <summary>One read of the response: at once when the connection has data, else armed with the time-out.</summary>
    private ValueTask<int> ReadInner(Memory<byte> into, CancellationToken extra)
    {
        if (extra.CanBeCanceled)
            return ReadLinkedAsync(into, extra);
        var pending = _inner.ReadAsync(into, _idle.Token);
        return pending.IsCompletedSuccessfully ? pending : WaitAsync(pending);
    }

    private async ValueTask<int> WaitAsync(ValueTask<int> pending)
    {
        _idle.CancelAfter(_timeout);
        try
        {
            return await pending.ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!_cancel.IsCancellationRequested)
        {
            throw TimedOut();
        }
        finally
        {
            Disarm();
        }
    }

    private async ValueTask<int> ReadLinkedAsync(Memory<byte> into, CancellationToken extra)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cancel, extra);
        linked.CancelAfter(_timeout);
        try
        {
            return await _inner.ReadAsync(into, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!_cancel.IsCancellationRequested && !extra.IsCancellationRequested)
        {
            throw TimedOut();
        }
    }

    /// <summary>Stops the timer; one that fired just after the read ended leaves a cancelled source, made anew.</summary>
    private void Disarm()
    {
        if (_idle.TryReset() || _cancel.IsCancellationRequested)
            return;
        _idle.Dispose();
        _idle = CancellationTokenSource.CreateLinkedTokenSource(_cancel);
    }

    private TimeoutException TimedOut() => new(string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"No data from the server for {_timeout.TotalSeconds:0.#} s."));

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _inner.Dispose();
            _idle.Dispose();
            if (_buffer is not null)
                ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = null;
        }
        base.Dispose(disposing);
    }
}
