/*
 * Folds a name's UTF-8 bytes one by one through a 256-entry table built once, so equal names give
 * equal ids.
 */
using System.Text;

namespace Engine.Effects;

/// <summary>CRC-32 (IEEE) of a name's UTF-8 bytes, the id animators give states.</summary>
internal static class NameHash
{
    private static readonly uint[] s_table = MakeTable();

    public static int Of(string text)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
            crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        // The inverted value can exceed int.MaxValue; unchecked keeps its bits, so ids may be
        // negative.
        return unchecked((int)~crc);
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
