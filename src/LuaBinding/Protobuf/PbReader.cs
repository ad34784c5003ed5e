/*
 * Reads protobuf wire values one after another from a span, through a position that only moves
 * forward. Callers take a tag with Varint, then the read its wire type calls for; fixed-width and
 * length-prefixed reads all end in Take, which checks the bounds. It is a mutable struct, so it
 * must travel by ref: a copy would advance apart from the reader it came from.
 */
namespace LuaBinding.Protobuf;

/// <summary>A bounds-checked cursor over wire bytes; every overrun is a <see cref="PbException"/>.</summary>
internal ref struct PbReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;
    private int _pos;

    public readonly bool End => _pos >= _data.Length;

    public ulong Varint()
    {
        // Tags, lengths and small numbers take one byte.
        if (_pos < _data.Length && _data[_pos] < 0x80) return _data[_pos++];
        return LongVarint();
    }

    /// <summary>
    /// Gathers seven bits per byte, lowest group first: AC 02 gives 0x2C + (2 &lt;&lt; 7) = 300.
    /// </summary>
    private ulong LongVarint()
    {
        ulong v = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            if (_pos >= _data.Length) throw new PbException("truncated varint");
            byte b = _data[_pos++];
            // The tenth byte has room for bit 63 alone; a continuation bit there also makes it
            // exceed 1.
            if (shift == 63 && b > 1) throw new PbException("varint too long");
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new PbException("varint too long");
    }

    public uint Fixed32() => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong Fixed64() => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public ReadOnlySpan<byte> LengthDelimited()
    {
        ulong n = Varint();
        // Compared as ulong before the cast: a length of 2^32 + 1 would otherwise shrink to 1 and
        // pass.
        if (n > (ulong)(_data.Length - _pos)) throw new PbException("length runs past the end of the data");
        return Take((int)n);
    }

    public ReadOnlySpan<byte> Take(int n)
    {
        if (n > _data.Length - _pos) throw new PbException("truncated field");
        var s = _data.Slice(_pos, n);
        _pos += n;
        return s;
    }

    /// <summary>Skips one unknown field's value.</summary>
    public void Skip(int wireType, int number, int depth)
    {
        switch (wireType)
        {
            case 0: Varint(); break;
            case 1: Take(8); break;
            case 2: LengthDelimited(); break;
            case 5: Take(4); break;
            // A group carries no length, so its fields are skipped one by one until the end tag
            // with its own number.
            case 3:
                if (depth > 64) throw new PbException("groups nested too deeply");
                while (true)
                {
                    if (End) throw new PbException("unterminated group");
                    ulong tag = Varint();
                    int wt = (int)(tag & 7);
                    int n = (int)(tag >> 3);
                    if (wt == 4)
                    {
                        if (n != number) throw new PbException("mismatched end of group");
                        return;
                    }
                    Skip(wt, n, depth + 1);
                }
            default:
                throw new PbException($"invalid wire type {wireType}");
        }
    }
}
