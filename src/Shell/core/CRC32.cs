namespace Shell.Core;

/// <summary>The CRC-32 of the zip and zlib formats (reflected polynomial 0xEDB88320).</summary>
public class CRC32
{
    private static readonly uint[] s_table = BuildTable();

    /// <summary>CRC-32 of the bytes as a signed value; an empty array gives 0.</summary>
    public static int GetCRC32(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes)
            crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return unchecked((int)~crc);
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
