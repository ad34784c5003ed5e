using System.Buffers.Binary;
using System.Text;
using LuaBinding.Exposure;

namespace Shell.Net;

/// <summary>
/// Protocol helpers for the scripts: their schema bytes, and little-endian byte routines. Writers put a value
/// at <c>writeIndex</c> and advance it; readers read at an offset.
/// </summary>
[LuaClass("PacketUtil")]
public static partial class PacketUtil
{
    // Writing

    public static void WriteUInt16(byte[] data, ushort value, ref int writeIndex)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(writeIndex), value);
        writeIndex += sizeof(ushort);
    }

    public static void WriteInt32(byte[] data, int value, ref int writeIndex)
    {
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(writeIndex), value);
        writeIndex += sizeof(int);
    }

    /// <summary>Writes the first <paramref name="len"/> bytes of <paramref name="src"/>.</summary>
    public static void WriteBytes(byte[] data, byte[] src, int len, ref int writeIndex)
    {
        src.AsSpan(0, len).CopyTo(data.AsSpan(writeIndex));
        writeIndex += len;
    }

    // Reading

    public static byte ReadByte(byte[] data, int offset) => data[offset];

    public static byte[] ReadBytes(byte[] data, int offset, int len) => data.AsSpan(offset, len).ToArray();

    public static ushort ReadUInt16(byte[] data, int offset) => BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(offset));

    public static int ReadInt32(byte[] data, int offset) => BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(offset));

    /// <summary>The UTF-8 text of <paramref name="len"/> bytes at <paramref name="offset"/>.</summary>
    public static string ReadString(byte[] data, int offset, int len) => Encoding.UTF8.GetString(data, offset, len);
}
