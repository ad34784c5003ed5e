using System.Globalization;
using static LuaBinding.Native.LuaApi;
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Protobuf;

/// <summary>
/// Reads wire bytes into a new Lua table: enums as value names, 64-bit integers as Lua integers, repeated fields
/// as arrays (packed or not), absent scalars as their defaults, unknown fields skipped.
/// </summary>
internal static unsafe class PbDecoder
{
    /// <summary>
    /// Depth starts at 0, so 65 nested levels pass and the next throws. This bounds managed
    /// recursion as well as Lua stack use.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>Pushes the decoded table; on a <see cref="PbException"/> the stack is left as it was.</summary>
    public static void Decode(IntPtr l, ReadOnlySpan<byte> data, PbMessageType type)
    {
        int top = lua_gettop(l);
        try
        {
            var reader = new PbReader(data);
            ReadMessage(l, ref reader, type, 0, -1);
        }
        catch
        {
            // The exception may come from any depth with half-built tables and keys still pushed;
            // one settop drops them all.
            lua_settop(l, top);
            throw;
        }
    }

    /// <summary>Nested levels one lua_checkstack call makes room for: a level holds its table and a key or an array.</summary>
    private const int LevelsPerStackCheck = 8;

    /// <summary>Slots a level needs while it reads one field: key, array, key again and the value.</summary>
    private const int SlotsPerField = 4;

    /// <summary>Messages of up to this many fields keep their read state on the native stack.</summary>
    private const int StackFieldLimit = 64;

    /// <summary>A field while its message is read: whether it came, and for a repeated one how many values its array holds and how many fit its array part.</summary>
    private struct FieldState
    {
        public bool Seen;
        public int Count;
        public int Room;
    }

    private static void ReadMessage(IntPtr l, ref PbReader r, PbMessageType type, int depth, int groupNumber)
    {
        if (depth > MaxDepth) throw new PbException($"{type.FullName}: nested too deeply");
        if (depth % LevelsPerStackCheck == 0 && lua_checkstack(l, LevelsPerStackCheck * 2 + SlotsPerField) == 0)
            throw new PbException("Lua stack exhausted");
        int fieldCount = type.Fields.Count;
        // Room for every field's key: the stores below never make Lua rehash, so they need no GC transition.
        lua_createtable(l, 0, fieldCount);
        int table = lua_gettop(l);
        Span<FieldState> fields = fieldCount <= StackFieldLimit ? stackalloc FieldState[fieldCount] : new FieldState[fieldCount];
        while (true)
        {
            if (r.End)
            {
                if (groupNumber >= 0) throw new PbException("unterminated group");
                break;
            }
            ulong tag = r.Varint();
            int wire = (int)(tag & 7);
            if (tag >> 3 > int.MaxValue) throw new PbException("field number out of range");
            int number = (int)(tag >> 3);
            if (number == 0) throw new PbException("field number 0");
            if (wire == 4)
            {
                if (number != groupNumber) throw new PbException("unexpected end of group");
                break;
            }
            if (type.Find(number) is not { } f)
            {
                r.Skip(wire, number, depth);
                continue;
            }
            ref var state = ref fields[f.Index];
            if (f.Repeated)
            {
                bool isPacked = wire == 2 && f.IsPackable;
                if (isPacked)
                {
                    var packedBytes = r.LengthDelimited();
                    PushArray(l, table, f, ref state, PackedCount(packedBytes, f));
                    var packed = new PbReader(packedBytes);
                    while (!packed.End)
                    {
                        PushScalar(l, ref packed, f);
                        Append(l, ref state);
                    }
                }
                else
                {
                    PushArray(l, table, f, ref state, LooseRoom);
                    if (wire != f.WireType) WrongWire(wire, f, type);
                    PushValue(l, ref r, f, depth);
                    Append(l, ref state);
                }
                Pop(l, 1);
            }
            else
            {
                if (wire != f.WireType) WrongWire(wire, f, type);
                state.Seen = true;
                f.PushKey(l);
                PushValue(l, ref r, f, depth);
                lua_rawset_inroom(l, table);
            }
        }
        for (int i = 0; i < fieldCount; i++)
        {
            if (fields[i].Seen) continue;
            var f = type.Fields[i];
            if (f.Repeated)
            {
                f.PushKey(l);
                lua_createtable(l, 0, 0);
                lua_rawset_inroom(l, table);
            }
            else if (f.IsScalar)
            {
                f.PushKey(l);
                PushDefault(l, f);
                lua_rawset_inroom(l, table);
            }
        }
    }

    /// <summary>The array room a repeated field read value by value starts with.</summary>
    private const int LooseRoom = 4;

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void WrongWire(int wire, PbField f, PbMessageType type) =>
        throw new PbException($"{type.FullName}.{f.Name}: wire type {wire} where {f.WireType} belongs");

    /// <summary>
    /// Pushes the array table of a repeated field, creating it on first use with room for <paramref name="size"/>
    /// values: an array sized right is never copied while it fills.
    /// </summary>
    private static void PushArray(IntPtr l, int table, PbField f, ref FieldState state, int size)
    {
        f.PushKey(l);
        if (state.Seen)
        {
            lua_rawget(l, table);
            return;
        }
        state.Seen = true;
        state.Room = size;
        lua_createtable(l, size, 0);
        lua_pushvalue(l, -1);
        lua_rotate(l, -3, 1);
        lua_rawset_inroom(l, table);
    }

    /// <summary>Stores the value on top as the array's next element (the array sits just below it); pops the value.</summary>
    private static void Append(IntPtr l, ref FieldState state)
    {
        int n = ++state.Count;
        // Past the room made at creation Lua grows the table, which allocates: that store keeps the transition.
        if (n <= state.Room) lua_rawseti_inroom(l, -2, n);
        else lua_rawseti(l, -2, n);
    }

    /// <summary>How many values a packed run holds (a truncated last value counts too; reading it fails anyway).</summary>
    private static int PackedCount(ReadOnlySpan<byte> bytes, PbField f) => f.WireType switch
    {
        1 => (bytes.Length + 7) / 8,
        5 => (bytes.Length + 3) / 4,
        // A varint ends at each byte below 0x80.
        _ => bytes.Length - CountContinuations(bytes),
    };

    private static int CountContinuations(ReadOnlySpan<byte> bytes)
    {
        int n = 0;
        foreach (byte b in bytes) n += b >> 7;
        return n;
    }

    private static void PushValue(IntPtr l, ref PbReader r, PbField f, int depth)
    {
        switch (f.Type)
        {
            case FieldKind.String:
            case FieldKind.Bytes:
                PushBytes(l, r.LengthDelimited());
                return;
            case FieldKind.Message:
            {
                // A separate reader ends the nested message at its stated length.
                var inner = new PbReader(r.LengthDelimited());
                ReadMessage(l, ref inner, f.Message!, depth + 1, -1);
                return;
            }
            case FieldKind.Group:
                // A group has no length, so it reads on from the shared reader until the end tag
                // with its own number.
                ReadMessage(l, ref r, f.Message!, depth + 1, f.Number);
                return;
            default:
                PushScalar(l, ref r, f);
                return;
        }
    }

    private static void PushScalar(IntPtr l, ref PbReader r, PbField f)
    {
        switch (f.Type)
        {
            case FieldKind.Double: lua_pushnumber(l, BitConverter.Int64BitsToDouble((long)r.Fixed64())); break;
            case FieldKind.Float: lua_pushnumber(l, BitConverter.Int32BitsToSingle((int)r.Fixed32())); break;
            case FieldKind.Int64:
            case FieldKind.Uint64: lua_pushinteger(l, (long)r.Varint()); break;
            case FieldKind.Int32: lua_pushinteger(l, (int)r.Varint()); break;
            case FieldKind.Uint32: lua_pushinteger(l, (uint)r.Varint()); break;
            case FieldKind.Sint32:
            {
                uint v = (uint)r.Varint();
                lua_pushinteger(l, (int)(v >> 1) ^ -(int)(v & 1));
                break;
            }
            case FieldKind.Sint64:
            {
                ulong v = r.Varint();
                lua_pushinteger(l, (long)(v >> 1) ^ -(long)(v & 1));
                break;
            }
            case FieldKind.Fixed32: lua_pushinteger(l, r.Fixed32()); break;
            case FieldKind.Sfixed32: lua_pushinteger(l, (int)r.Fixed32()); break;
            case FieldKind.Fixed64:
            case FieldKind.Sfixed64: lua_pushinteger(l, (long)r.Fixed64()); break;
            case FieldKind.Bool: lua_pushboolean(l, r.Varint() != 0 ? 1 : 0); break;
            case FieldKind.Enum:
            {
                int v = (int)r.Varint();
                if (!f.Enum!.TryPushName(l, v)) lua_pushinteger(l, v);
                break;
            }
            default:
                throw new PbException($"{f.Name}: {f.Type} cannot be packed");
        }
    }

    private static void PushDefault(IntPtr l, PbField f)
    {
        string? d = f.DefaultText;
        switch (f.Type)
        {
            case FieldKind.Double:
            case FieldKind.Float:
                lua_pushnumber(l, d switch
                {
                    null => 0.0,
                    "inf" => double.PositiveInfinity,
                    "-inf" => double.NegativeInfinity,
                    "nan" => double.NaN,
                    _ => double.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) ? x : 0.0,
                });
                break;
            case FieldKind.Bool:
                lua_pushboolean(l, d == "true" ? 1 : 0);
                break;
            case FieldKind.String:
            case FieldKind.Bytes:
                PushString(l, d ?? "");
                break;
            case FieldKind.Enum:
                if (d is not null && f.Enum!.ByName.ContainsKey(d)) PushString(l, d);
                else if (!f.Enum!.TryPushName(l, f.Enum.First)) lua_pushinteger(l, 0);
                break;
            case FieldKind.Uint64:
            case FieldKind.Fixed64:
                lua_pushinteger(l, d is not null && ulong.TryParse(d, NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong u) ? (long)u : 0);
                break;
            default:
                lua_pushinteger(l, d is not null && long.TryParse(d, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0);
                break;
        }
    }
}
