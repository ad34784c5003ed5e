using System.IO.Hashing;

namespace Shell.Core;

/// <summary>The CRC-32 of the zip and zlib formats (reflected polynomial 0xEDB88320), computed vectorised.</summary>
public class CRC32
{
    /// <summary>CRC-32 of the bytes as a signed value; an empty array gives 0.</summary>
    public static int GetCRC32(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return unchecked((int)Crc32.HashToUInt32(bytes));
    }
}
