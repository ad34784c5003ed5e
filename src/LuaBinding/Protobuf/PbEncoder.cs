/*
 * Serialises a Lua table into protobuf wire bytes, driven by the message type's field list rather
 * than the table's keys. Encode resets the position and starts WriteMessage, which looks up each
 * field and passes present values to WriteValue, which recurses into WriteMessage for messages and
 * groups. The writers append to one buffer at a shared position, so an instance can run only one
 * Encode at a time. A PbException skips the pending pops, so the caller must restore the Lua
 * stack.
 */
using Google.Protobuf.Reflection;
using static LuaBinding.Native.LuaApi;
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Protobuf;

/// <summary>Writes a Lua table as the wire form of a message type. Reads the table raw; unknown keys are ignored.</summary>
internal sealed unsafe class PbEncoder
{
    /// <summary>
    /// The root is level 0, so 64 levels below it pass and the next throws. This also ends the
    /// recursion when a table contains itself.
    /// </summary>
    private const int MaxDepth = 64;
    /// <summary>
    /// Kept between calls so later messages reuse the grown array. Ensure may replace it, so take
    /// spans over it only after Ensure.
    /// </summary>
    private byte[] _buffer = new byte[256];
    private int _pos;

    /// <summary>
    /// The result is a view of the encoder's own buffer; the next Encode overwrites it.
    /// </summary>
    public ReadOnlySpan<byte> Encode(IntPtr l, int table, PbMessageType type)
    {
        _pos = 0;
        // Made absolute, since the pushes below would shift what a negative index refers to.
        WriteMessage(l, lua_absindex(l, table), type, 0);
        return _buffer.AsSpan(0, _pos);
    }

    private void WriteMessage(IntPtr l, int table, PbMessageType type, int depth)
    {
        if (depth > MaxDepth) throw new PbException($"{type.FullName}: nested too deeply");
        if (lua_checkstack(l, 8) == 0) throw new PbException("Lua stack exhausted");
        foreach (var f in type.Fields)
        {
            f.PushKey(l);
            // The raw get replaces the pushed key with its value, so one pop per field balances
            // the stack whether the field is absent or written.
            int t = lua_rawget(l, table);
            if (t == TNil)
            {
                Pop(l, 1);
                continue;
            }
            int v = lua_gettop(l);
            if (f.Repeated)
            {
                if (t != TTable) throw new PbException($"{type.FullName}.{f.Name}: table expected for repeated field, got {TypeName(t)}");
                // A nil among elements 1 to n fails the type check in WriteValue instead of being
                // skipped.
                long n = (long)lua_rawlen(l, v);
                if (f.Packed && f.IsPackable)
                {
                    if (n > 0)
                    {
                        // A packed run is one length-delimited field, so its tag carries 2 instead
                        // of the element's own wire type. An empty array writes nothing.
                        WriteTag(f.Number, 2);
                        int start = BeginLength();
                        for (long i = 1; i <= n; i++) WriteElement(l, v, i, f, type, depth);
                        EndLength(start);
                    }
                }
                else
                {
                    for (long i = 1; i <= n; i++)
                    {
                        WriteTag(f.Number, f.WireType);
                        WriteElement(l, v, i, f, type, depth);
                        // Groups carry no length: WireType gave the opening tag 3, and tag 4 with
                        // the same number closes it.
                        if (f.Type == FieldKind.Group) WriteTag(f.Number, 4);
                    }
                }
            }
            else
            {
                WriteTag(f.Number, f.WireType);
                WriteValue(l, v, f, type, depth);
                if (f.Type == FieldKind.Group) WriteTag(f.Number, 4);
            }
            Pop(l, 1);
        }
    }

    private void WriteElement(IntPtr l, int array, long i, PbField f, PbMessageType owner, int depth)
    {
        lua_rawgeti(l, array, i);
        WriteValue(l, lua_gettop(l), f, owner, depth);
        Pop(l, 1);
    }

    /// <summary>
    /// Writes the value without its tag, so that packed elements can use it too. Types are tested
    /// strictly, without Lua's coercion between strings and numbers. The index must be absolute
    /// because nested messages push onto the stack.
    /// </summary>
    private void WriteValue(IntPtr l, int idx, PbField f, PbMessageType owner, int depth)
    {
        switch (f.Type)
        {
            case FieldKind.Double:
                WriteFixed64((ulong)BitConverter.DoubleToInt64Bits(Number(l, idx, f, owner)));
                break;
            case FieldKind.Float:
                WriteFixed32((uint)BitConverter.SingleToInt32Bits((float)Number(l, idx, f, owner)));
                break;
            case FieldKind.Int64:
            case FieldKind.Uint64:
                WriteVarint((ulong)Integer(l, idx, f, owner));
                break;
            case FieldKind.Int32:
                // Sign extension to 64 bits is what the format expects of int32, so -1 takes ten
                // bytes.
                WriteVarint((ulong)(long)Range(Integer(l, idx, f, owner), int.MinValue, int.MaxValue, f, owner));
                break;
            case FieldKind.Uint32:
                WriteVarint((ulong)Range(Integer(l, idx, f, owner), 0, uint.MaxValue, f, owner));
                break;
            case FieldKind.Sint32:
            {
                int v = (int)Range(Integer(l, idx, f, owner), int.MinValue, int.MaxValue, f, owner);
                // Zigzag keeps small negatives short: 0, -1, 1, -2 become 0, 1, 2, 3. The uint
                // cast prevents sign extension, so five bytes are enough.
                WriteVarint((uint)((v << 1) ^ (v >> 31)));
                break;
            }
            case FieldKind.Sint64:
            {
                long v = Integer(l, idx, f, owner);
                WriteVarint((ulong)((v << 1) ^ (v >> 63)));
                break;
            }
            case FieldKind.Fixed32:
                WriteFixed32((uint)Range(Integer(l, idx, f, owner), 0, uint.MaxValue, f, owner));
                break;
            case FieldKind.Sfixed32:
                WriteFixed32((uint)(int)Range(Integer(l, idx, f, owner), int.MinValue, int.MaxValue, f, owner));
                break;
            case FieldKind.Fixed64:
            case FieldKind.Sfixed64:
                WriteFixed64((ulong)Integer(l, idx, f, owner));
                break;
            case FieldKind.Bool:
                if (lua_type(l, idx) != TBoolean) throw Expected(f, owner, "boolean", l, idx);
                WriteVarint(lua_toboolean(l, idx) != 0 ? 1UL : 0UL);
                break;
            case FieldKind.Enum:
                WriteVarint((ulong)(long)EnumNumber(l, idx, f, owner));
                break;
            case FieldKind.String:
            case FieldKind.Bytes:
            {
                if (lua_type(l, idx) != TString) throw Expected(f, owner, "string", l, idx);
                var bytes = StringSpan(l, idx);
                WriteVarint((ulong)bytes.Length);
                Ensure(bytes.Length);
                bytes.CopyTo(_buffer.AsSpan(_pos));
                _pos += bytes.Length;
                break;
            }
            case FieldKind.Message:
            {
                if (lua_type(l, idx) != TTable) throw Expected(f, owner, "table", l, idx);
                int start = BeginLength();
                WriteMessage(l, idx, f.Message!, depth + 1);
                EndLength(start);
                break;
            }
            case FieldKind.Group:
                if (lua_type(l, idx) != TTable) throw Expected(f, owner, "table", l, idx);
                WriteMessage(l, idx, f.Message!, depth + 1);
                break;
            default:
                throw new PbException($"{owner.FullName}.{f.Name}: unsupported field type {f.Type}");
        }
    }

    private static double Number(IntPtr l, int idx, PbField f, PbMessageType owner)
    {
        if (lua_type(l, idx) != TNumber) throw Expected(f, owner, "number", l, idx);
        return lua_tonumberx(l, idx, null);
    }

    /// <summary>
    /// A float with an exact integer value passes: 3.0 gives 3, while 3.5 leaves ok at 0 and
    /// throws.
    /// </summary>
    private static long Integer(IntPtr l, int idx, PbField f, PbMessageType owner)
    {
        if (lua_type(l, idx) != TNumber) throw Expected(f, owner, "integer", l, idx);
        int ok;
        long v = lua_tointegerx(l, idx, &ok);
        if (ok == 0) throw new PbException($"{owner.FullName}.{f.Name}: number has no integer representation");
        return v;
    }

    private static long Range(long v, long min, long max, PbField f, PbMessageType owner) =>
        v < min || v > max ? throw new PbException($"{owner.FullName}.{f.Name}: {v} is out of range") : v;

    /// <summary>
    /// A string must be a declared value name; a number only has to fit in 32 bits, declared or
    /// not.
    /// </summary>
    private static int EnumNumber(IntPtr l, int idx, PbField f, PbMessageType owner)
    {
        if (lua_type(l, idx) == TString)
        {
            string name = ToText(l, idx);
            if (f.Enum!.ByName.TryGetValue(name, out int n)) return n;
            throw new PbException($"{owner.FullName}.{f.Name}: '{name}' is not a value of {f.Enum.FullName}");
        }
        return (int)Range(Integer(l, idx, f, owner), int.MinValue, int.MaxValue, f, owner);
    }

    private static PbException Expected(PbField f, PbMessageType owner, string what, IntPtr l, int idx) =>
        new($"{owner.FullName}.{f.Name}: {what} expected, got {TypeName(lua_type(l, idx))}");

    // ---- Wire writing ----------------------------------------------------------------------------

    private void Ensure(int more)
    {
        if (_pos + more <= _buffer.Length) return;
        // Doubling keeps repeated appends cheap, unless the need is larger: a 256-byte buffer at
        // position 100 asked for 1000 more grows to 1100.
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _pos + more));
    }

    /// <summary>
    /// Number 1 with wire type 2 gives 10. The uint cast matters for the largest field numbers,
    /// whose shift reaches the sign bit and would otherwise be extended to 64 bits.
    /// </summary>
    private void WriteTag(int number, int wireType) => WriteVarint((uint)(number << 3 | wireType));

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the high bit set while more follow: 300
    /// becomes AC 02. A 64-bit value needs at most ten bytes, hence the reservation.
    /// </summary>
    private void WriteVarint(ulong v)
    {
        Ensure(10);
        while (v >= 0x80)
        {
            _buffer[_pos++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buffer[_pos++] = (byte)v;
    }

    private void WriteFixed32(uint v)
    {
        Ensure(4);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_pos), v);
        _pos += 4;
    }

    private void WriteFixed64(ulong v)
    {
        Ensure(8);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(_pos), v);
        _pos += 8;
    }

    /// <summary>Leaves one byte for the length; <see cref="EndLength"/> widens it when the body is longer.</summary>
    private int BeginLength()
    {
        Ensure(1);
        _pos++;
        return _pos;
    }

    /// <summary>
    /// A body of up to 127 bytes fits the reserved byte at start - 1. One of 300 bytes needs two,
    /// so it moves right by one and AC 02 is written before it. Close inner lengths first: the
    /// outer length then counts their widening, and outer starts stay valid because only bytes from
    /// this start onwards move.
    /// </summary>
    private void EndLength(int start)
    {
        int length = _pos - start;
        int size = 1;
        for (uint v = (uint)length; v >= 0x80; v >>= 7) size++;
        if (size > 1)
        {
            Ensure(size - 1);
            Buffer.BlockCopy(_buffer, start, _buffer, start + size - 1, length);
            _pos += size - 1;
        }
        int p = start - 1;
        uint u = (uint)length;
        while (u >= 0x80)
        {
            _buffer[p++] = (byte)(u | 0x80);
            u >>= 7;
        }
        _buffer[p] = (byte)u;
    }
}
