/*
 * Tests how a byte stream is cut back into whole frames, whatever the sizes of the chunks it
 * arrives in. Bytes enter a SocketMessageProcess in two ways: Feed passes a chunk that is cut at
 * once, while AddData queues a pooled chunk until IncomingData is called without arguments.
 * Finished frames leave through SendMessageCallback, which Cutter collects in a list.
 */
using PbProc;
using Shell.Net;

namespace Shell.Tests.Net;

public class SocketMessageProcessTests
{
    private static readonly FrameCodec Codec = new();

    /// <summary>
    /// Body bytes step by 31 from the id, so frames differ and shifted bytes show. From 256 bytes
    /// on a body takes every byte value, the 0x1C marker among them, so cutting must follow the
    /// length field and not search for the next marker.
    /// </summary>
    private static byte[] Frame(int bodyLength, ushort id) =>
        Codec.Encode(Enumerable.Range(0, bodyLength).Select(i => (byte)(i * 31 + id)).ToArray(), id, 1)!;

    /// <summary>
    /// The list keeps the delivered arrays themselves, so comparing them after later feeds also
    /// shows that a frame's array is not reused.
    /// </summary>
    private static (SocketMessageProcess Process, List<byte[]> Frames) Cutter()
    {
        var process = new SocketMessageProcess();
        var frames = new List<byte[]>();
        process.SendMessageCallback += frames.Add;
        return (process, frames);
    }

    private static byte[] Join(byte[][] frames)
    {
        var stream = new MemoryStream();
        foreach (var frame in frames)
            stream.Write(frame);
        return stream.ToArray();
    }

    private static void Feed(SocketMessageProcess process, ReadOnlySpan<byte> bytes) =>
        process.IncomingData(bytes.ToArray(), bytes.Length);

    [Fact]
    public void Stream_split_at_every_byte_boundary_gives_the_same_frames()
    {
        byte[][] expected = [Frame(0, 1), Frame(1, 2), Frame(300, 3), Frame(20, 4)];
        byte[] stream = Join(expected);

        var (process, frames) = Cutter();
        // The range includes 0 and the full length, where one of the two chunks is empty. One
        // process serves all the splits, so a byte left over from one would spoil the next.
        for (int split = 0; split <= stream.Length; split++)
        {
            frames.Clear();
            Feed(process, stream.AsSpan(0, split));
            Feed(process, stream.AsSpan(split));
            Assert.Equal(expected, frames);
            Assert.Equal(0, process.BufferedCount);
        }
    }

    [Fact]
    public void Stream_fed_one_byte_at_a_time_gives_each_frame_on_its_last_byte()
    {
        var (process, frames) = Cutter();
        byte[] frame = Frame(40, 9);

        for (int i = 0; i < frame.Length - 1; i++)
            Feed(process, frame.AsSpan(i, 1));
        Assert.Empty(frames);
        Feed(process, frame.AsSpan(frame.Length - 1));

        Assert.Equal([frame], frames);
    }

    [Fact]
    public void Many_frames_in_one_chunk_arrive_in_order()
    {
        var (process, frames) = Cutter();
        byte[][] expected = Enumerable.Range(0, 1000).Select(i => Frame(i % 97, (ushort)i)).ToArray();

        Feed(process, Join(expected));

        Assert.Equal(expected, frames);
    }

    [Fact]
    public void Largest_frame_over_pooled_chunks_and_a_chunk_beyond_the_buffer_are_cut()
    {
        var (process, frames) = Cutter();
        byte[] largest = Frame(FrameLayout.MaxBodyLength, 5);
        // The 8-byte header plus the largest body, 65535 bytes.
        Assert.Equal(65543, largest.Length);
        for (int at = 0; at < largest.Length; at += StateObject.BufferSize)
            Feed(process, largest.AsSpan(at, Math.Min(StateObject.BufferSize, largest.Length - at)));
        Assert.Equal([largest], frames);

        // 2 MB in one chunk, starting mid-frame, is appended in parts.
        frames.Clear();
        byte[][] many = Enumerable.Repeat(largest, 32).ToArray();
        byte[] stream = Join(many);
        // Ten bytes are the header and two body bytes of the first frame. The other 2,097,366 of
        // the 32 × 65,543 bytes then follow in one chunk.
        Feed(process, stream.AsSpan(0, 10));
        Feed(process, stream.AsSpan(10));
        Assert.Equal(many.Length, frames.Count);
        Assert.All(frames, frame => Assert.True(frame.AsSpan().SequenceEqual(largest)));
    }

    [Theory]
    [InlineData(new byte[] { 0x01, 0x02, 0x03 })]
    [InlineData(new byte[] { 0xFF, 0x00, 0x1D, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00 })]
    public void Bytes_before_a_marker_are_dropped(byte[] garbage)
    {
        var (process, frames) = Cutter();
        byte[] a = Frame(3, 1), b = Frame(4, 2);

        // Cutting has to find the next marker after frame a. The first garbage is shorter than a
        // header, and the second is longer and holds 0x1D, one off the marker.
        Feed(process, [.. a, .. garbage, .. b]);

        Assert.Equal([a, b], frames);
    }

    [Fact]
    public void Garbage_without_a_marker_is_dropped_once_a_header_is_buffered()
    {
        var (process, frames) = Cutter();

        Feed(process, [1, 2, 3, 4, 5]);
        // Five bytes are less than a header, so they are kept without being judged.
        Assert.Equal(5, process.BufferedCount);
        Feed(process, [6, 7, 8, 9, 10, 11]);
        // Now 11 bytes are buffered and none is a marker. At most 7 may stay, and they must not
        // harm the frame that follows.
        Assert.InRange(process.BufferedCount, 0, FrameLayout.HeaderLength - 1);

        byte[] frame = Frame(2, 3);
        Feed(process, frame);
        Assert.Equal([frame], frames);
    }

    [Fact]
    public void Clearing_from_the_callback_drops_the_rest_of_the_chunk()
    {
        var process = new SocketMessageProcess();
        int delivered = 0;
        process.SendMessageCallback += _ =>
        {
            delivered++;
            // Clear runs while the process is still cutting this chunk, so the loop must notice it
            // and leave the two later frames undelivered.
            process.Clear();
        };

        Feed(process, [.. Frame(1, 1), .. Frame(1, 2), .. Frame(1, 3)]);
        // Data added after Clear does not revive the process: IsCleared still holds after this
        // chunk and a drain.
        process.AddData(new byte[StateObject.BufferSize], 10);
        process.IncomingData();

        Assert.Equal(1, delivered);
        Assert.True(process.IsCleared);
    }

    [Fact]
    public void Queued_chunks_are_cut_in_arrival_order()
    {
        var (process, frames) = Cutter();
        byte[] a = Frame(10, 1), b = Frame(6000, 2);
        byte[] stream = [.. a, .. b];

        for (int at = 0; at < stream.Length; at += StateObject.BufferSize)
        {
            // Each chunk gets a newly spawned buffer, and the test does not touch it again once
            // AddData has it.
            var chunk = StateObject.SpawnBuffer();
            int size = Math.Min(StateObject.BufferSize, stream.Length - at);
            stream.AsSpan(at, size).CopyTo(chunk);
            process.AddData(chunk, size);
        }
        Assert.Empty(frames);
        process.IncomingData();

        Assert.Equal([a, b], frames);
    }

    /// <summary>
    /// Each frame is 292 + 8 = 300 bytes, and int.MaxValue takes a limit out of play. In the last
    /// row 333 frames make 99,900 bytes, still under 100,000, so the 334th goes out too and the
    /// drain stops at 100,200. Seven such drains deliver 2338 frames and leave 162.
    /// </summary>
    [Theory]
    [InlineData(1000, int.MaxValue, new[] { 1000, 1000, 500 })]
    [InlineData(int.MaxValue, 300_000, new[] { 1000, 1000, 500 })]
    [InlineData(700, 100_000, new[] { 334, 334, 334, 334, 334, 334, 334, 162 })]
    public void A_drain_hands_on_at_most_its_budget_and_leaves_the_rest_in_order(int frames, int bytes, int[] perDrain)
    {
        var (process, cut) = Cutter();
        process.FramesPerDrain = frames;
        process.BytesPerDrain = bytes;
        byte[][] expected = Enumerable.Range(0, 2500).Select(i => Frame(292, (ushort)i)).ToArray();
        byte[] stream = Join(expected);
        for (int at = 0; at < stream.Length; at += StateObject.BufferSize)
        {
            var chunk = StateObject.SpawnBuffer();
            int size = Math.Min(StateObject.BufferSize, stream.Length - at);
            stream.AsSpan(at, size).CopyTo(chunk);
            process.AddData(chunk, size);
        }
        // Queued bytes count as waiting before anything is cut, and the loop below relies on this
        // number falling to 0 to end.
        Assert.Equal(stream.Length, process.WaitingBytes);

        var counts = new List<int>();
        while (process.WaitingBytes > 0)
        {
            int before = cut.Count;
            process.IncomingData();
            counts.Add(cut.Count - before);
        }

        Assert.Equal(perDrain, counts);
        Assert.Equal(expected, cut);
    }
}
