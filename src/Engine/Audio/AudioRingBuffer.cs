namespace Engine.Audio;

/// <summary>
/// Float samples handed from one producer thread (a decoder) to the mixer. <see cref="Write"/> blocks while
/// the buffer is full and may be called off the main thread; <see cref="Read"/> never blocks.
/// </summary>
public sealed class AudioRingBuffer
{
    private readonly float[] _buffer;
    private readonly object _lock = new();
    private int _start, _count;
    private bool _closed;

    public AudioRingBuffer(int capacity) => _buffer = new float[capacity];

    /// <summary>Samples waiting to be read.</summary>
    public int Count { get { lock (_lock) return _count; } }

    /// <summary>True once the producer has closed the buffer and everything was read.</summary>
    public bool IsDrained { get { lock (_lock) return _closed && _count == 0; } }

    /// <summary>Appends all samples, waiting for room; returns false when the buffer was closed meanwhile.</summary>
    public bool Write(ReadOnlySpan<float> samples)
    {
        lock (_lock)
        {
            while (!samples.IsEmpty)
            {
                while (_count == _buffer.Length && !_closed) Monitor.Wait(_lock);
                if (_closed) return false;
                int end = (_start + _count) % _buffer.Length;
                int n = Math.Min(samples.Length, Math.Min(_buffer.Length - _count, _buffer.Length - end));
                samples[..n].CopyTo(_buffer.AsSpan(end));
                _count += n;
                samples = samples[n..];
            }
            return true;
        }
    }

    /// <summary>Moves up to <c>destination.Length</c> samples out; returns how many.</summary>
    public int Read(Span<float> destination)
    {
        lock (_lock)
        {
            int total = 0;
            while (total < destination.Length && _count > 0)
            {
                int n = Math.Min(destination.Length - total, Math.Min(_count, _buffer.Length - _start));
                _buffer.AsSpan(_start, n).CopyTo(destination[total..]);
                _start = (_start + n) % _buffer.Length;
                _count -= n;
                total += n;
            }
            if (total > 0) Monitor.PulseAll(_lock);
            return total;
        }
    }

    /// <summary>Ends writing: a waiting writer returns and no more samples come.</summary>
    public void Close()
    {
        lock (_lock)
        {
            _closed = true;
            Monitor.PulseAll(_lock);
        }
    }
}
