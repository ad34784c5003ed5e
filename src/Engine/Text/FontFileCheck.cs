using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Checks the table directory of a font file before the rasteriser reads it: the rasteriser trusts the offsets it
/// finds, so a truncated or damaged file must be refused here rather than read past its end.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>The byte offset of face <paramref name="faceIndex"/>; throws <see cref="InvalidDataException"/> for damaged files.</summary>
    public static int FaceOffset(ReadOnlySpan<byte> data, int faceIndex, string name)
    {
        if (!Font.LooksLikeFont(data)) throw Bad(name, "it is not a TrueType or OpenType font");
        int offset = 0;
        if (data.StartsWith("ttcf"u8))
        {
            uint count = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
            if (faceIndex < 0 || faceIndex >= count) throw Bad(name, $"it holds {count} faces, not face {faceIndex}");
            long at = 12L + 4L * faceIndex;
            if (at + 4 > data.Length) throw Bad(name, "its face list is cut short");
            uint start = BinaryPrimitives.ReadUInt32BigEndian(data[(int)at..]);
            if (start > data.Length - 12) throw Bad(name, "a face starts past the end");
            offset = (int)start;
        }
        else if (faceIndex != 0)
        {
            throw Bad(name, $"it holds one face, not face {faceIndex}");
        }
        CheckTables(data, offset, name);
        return offset;
    }

    private static void CheckTables(ReadOnlySpan<byte> data, int offset, string name)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(offset + 4)..]);
        long directoryEnd = offset + 12L + 16L * tables;
        if (tables == 0 || directoryEnd > data.Length) throw Bad(name, "its table directory is cut short");
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(offset + 12 + 16 * i, 16);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)start + length > (ulong)data.Length) throw Bad(name, "a table lies past the end of the file");
        }
    }

    private static InvalidDataException Bad(string name, string why) => new($"Font '{name}' cannot be read: {why}.");
}
