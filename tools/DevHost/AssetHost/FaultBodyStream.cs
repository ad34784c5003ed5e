using Microsoft.AspNetCore.Http;

namespace DevHost.AssetHost;

/// <summary>
/// The response body of a request with body faults: passes bytes through until the plan's first cut-off, then
/// stalls, drops the connection or swallows the rest (a short body); with a rate, writes in timed slices.
/// </summary>
internal sealed class FaultBodyStream : Stream
{
    private const int SlicesPerSecond = 20;
    private static readonly TimeSpan DropGrace = TimeSpan.FromMilliseconds(200);

    private readonly Stream _inner;
    private readonly HttpContext _context;
    private readonly FaultPlan _plan;
    private readonly CancellationToken _stopping;
    private long _written;

    public FaultBodyStream(Stream inner, HttpContext context, FaultPlan plan, CancellationToken stopping)
    {
        _inner = inner;
        _context = context;
        _plan = plan;
        _stopping = stopping;
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var (limit, cut) = CutOff();
        long room = Math.Max(0, limit - _written);
        var passing = buffer[..(int)Math.Min(buffer.Length, room)];
        await PassAsync(passing, cancellationToken).ConfigureAwait(false);
        if (passing.Length == buffer.Length)
            return;
        switch (cut)
        {
            case Cut.Stall:
                await _inner.FlushAsync(cancellationToken).ConfigureAwait(false);
                using (var held = CancellationTokenSource.CreateLinkedTokenSource(_context.RequestAborted, _stopping, cancellationToken))
                    await Task.Delay(Timeout.Infinite, held.Token).ConfigureAwait(false);
                break;
            case Cut.Drop:
            case Cut.Short: // the body ends before its announced length: the same cut, seen from the other side
                await _inner.FlushAsync(cancellationToken).ConfigureAwait(false);
                // The flush hands the bytes to the connection's send loop; give it time to put them on the socket,
                // or the abort would take them down too.
                await Task.Delay(DropGrace, _stopping).ConfigureAwait(false);
                _context.Abort();
                throw new OperationCanceledException("fault: connection dropped");
        }
    }

    private async ValueTask PassAsync(ReadOnlyMemory<byte> bytes, CancellationToken cancel)
    {
        if (_plan.BytesPerSecond is not int rate)
        {
            await _inner.WriteAsync(bytes, cancel).ConfigureAwait(false);
            _written += bytes.Length;
            return;
        }
        int slice = Math.Max(1, rate / SlicesPerSecond);
        for (int offset = 0; offset < bytes.Length; offset += slice)
        {
            var part = bytes.Slice(offset, Math.Min(slice, bytes.Length - offset));
            await _inner.WriteAsync(part, cancel).ConfigureAwait(false);
            await _inner.FlushAsync(cancel).ConfigureAwait(false);
            _written += part.Length;
            await Task.Delay(TimeSpan.FromSeconds((double)part.Length / rate), cancel).ConfigureAwait(false);
        }
    }

    /// <summary>The byte count at which the earliest cut-off of the plan takes effect.</summary>
    private (long Limit, Cut Cut) CutOff()
    {
        var best = (Limit: long.MaxValue, Cut: Cut.None);
        if (_plan.StallAfter is long stall && stall < best.Limit)
            best = (stall, Cut.Stall);
        if (_plan.DropAfter is long drop && drop < best.Limit)
            best = (drop, Cut.Drop);
        if (_plan.ShortBy is long shortBy && _context.Response.ContentLength is long length && length - shortBy < best.Limit)
            best = (Math.Max(0, length - shortBy), Cut.Short);
        return best;
    }

    private enum Cut { None, Stall, Drop, Short }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) =>
        WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => _inner.FlushAsync(cancellationToken);

    public override void Flush() => _inner.Flush();

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _written; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
