using System.Numerics;

namespace Shell.Dungeon;

/// <summary>
/// Whole-level passes over the generators' flat cells and byte flags, a vector of cells at a time: these run
/// once or twice per level over every cell, which on large levels is most of a level's fixed cost.
/// </summary>
internal static class CellFlags
{
    /// <summary>flags[i] = flag where cells[i] is value, else 0.</summary>
    public static void Equal(ReadOnlySpan<int> cells, int value, byte flag, Span<byte> flags)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var v = new Vector<int>(value);
            var f = new Vector<byte>(flag);
            for (; i <= cells.Length - Vector<byte>.Count; i += Vector<byte>.Count)
                (EqualMask(cells, i, v) & f).CopyTo(flags[i..]);
        }
        for (; i < cells.Length; i++) flags[i] = cells[i] == value ? flag : (byte)0;
    }

    /// <summary>flags[i] = flag where cells[i] is not value, else 0.</summary>
    public static void NotEqual(ReadOnlySpan<int> cells, int value, byte flag, Span<byte> flags)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var v = new Vector<int>(value);
            var f = new Vector<byte>(flag);
            for (; i <= cells.Length - Vector<byte>.Count; i += Vector<byte>.Count)
                Vector.AndNot(f, EqualMask(cells, i, v)).CopyTo(flags[i..]);
        }
        for (; i < cells.Length; i++) flags[i] = cells[i] != value ? flag : (byte)0;
    }

    /// <summary>flags[i] = the OR of the flags of the kinds whose value cells[i] is, in one pass over the cells.</summary>
    public static void Classify(ReadOnlySpan<int> cells, ReadOnlySpan<(int Value, byte Flag)> kinds, Span<byte> flags)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int lanes = Vector<int>.Count;
            for (; i <= cells.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                var q0 = new Vector<int>(cells[i..]);
                var q1 = new Vector<int>(cells[(i + lanes)..]);
                var q2 = new Vector<int>(cells[(i + 2 * lanes)..]);
                var q3 = new Vector<int>(cells[(i + 3 * lanes)..]);
                var result = Vector<byte>.Zero;
                foreach (var (value, flag) in kinds)
                {
                    var v = new Vector<int>(value);
                    result |= Narrow(Vector.Equals(q0, v), Vector.Equals(q1, v), Vector.Equals(q2, v), Vector.Equals(q3, v))
                        & new Vector<byte>(flag);
                }
                result.CopyTo(flags[i..]);
            }
        }
        for (; i < cells.Length; i++)
        {
            byte result = 0;
            foreach (var (value, flag) in kinds)
                if (cells[i] == value) result |= flag;
            flags[i] = result;
        }
    }

    /// <summary>dst = a &amp; b, element by element; dst may be one of the inputs.</summary>
    public static void And(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, Span<byte> dst)
    {
        int i = 0;
        for (; i <= dst.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            (new Vector<byte>(a[i..]) & new Vector<byte>(b[i..])).CopyTo(dst[i..]);
        for (; i < dst.Length; i++) dst[i] = (byte)(a[i] & b[i]);
    }

    /// <summary>dst = a &amp; b &amp; c, element by element; dst may be one of the inputs.</summary>
    public static void And(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, ReadOnlySpan<byte> c, Span<byte> dst)
    {
        int i = 0;
        for (; i <= dst.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            (new Vector<byte>(a[i..]) & new Vector<byte>(b[i..]) & new Vector<byte>(c[i..])).CopyTo(dst[i..]);
        for (; i < dst.Length; i++) dst[i] = (byte)(a[i] & b[i] & c[i]);
    }

    /// <summary>dst = (a | b | c | d) &amp; mask, element by element.</summary>
    public static void AnyOf(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, ReadOnlySpan<byte> c, ReadOnlySpan<byte> d,
        byte mask, Span<byte> dst)
    {
        int i = 0;
        var m = new Vector<byte>(mask);
        for (; i <= dst.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            ((new Vector<byte>(a[i..]) | new Vector<byte>(b[i..]) | new Vector<byte>(c[i..]) | new Vector<byte>(d[i..])) & m)
                .CopyTo(dst[i..]);
        for (; i < dst.Length; i++) dst[i] = (byte)((a[i] | b[i] | c[i] | d[i]) & mask);
    }

    // All ones in byte j where cells[i + j] is value, for one vector of bytes' worth of cells.
    private static Vector<byte> EqualMask(ReadOnlySpan<int> cells, int i, Vector<int> value)
    {
        int lanes = Vector<int>.Count;
        return Narrow(Vector.Equals(new Vector<int>(cells[i..]), value), Vector.Equals(new Vector<int>(cells[(i + lanes)..]), value),
            Vector.Equals(new Vector<int>(cells[(i + 2 * lanes)..]), value), Vector.Equals(new Vector<int>(cells[(i + 3 * lanes)..]), value));
    }

    // Four vectors of all-ones or zero ints as one vector of bytes.
    private static Vector<byte> Narrow(Vector<int> q0, Vector<int> q1, Vector<int> q2, Vector<int> q3) =>
        Vector.Narrow(Vector.Narrow(Vector.AsVectorUInt32(q0), Vector.AsVectorUInt32(q1)),
            Vector.Narrow(Vector.AsVectorUInt32(q2), Vector.AsVectorUInt32(q3)));
}
