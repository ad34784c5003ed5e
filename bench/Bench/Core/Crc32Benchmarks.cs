using BenchmarkDotNet.Attributes;
using Shell.Core;

namespace Bench.Core;

/// <summary>
/// CRC-32 of a 1 MiB buffer through the shell's <see cref="CRC32"/>, beside the byte-at-a-time table loop it used to
/// run and System.IO.Hashing's Crc32 called directly (the floor).
/// </summary>
public class Crc32Benchmarks
{
    private static readonly uint[] s_table = BuildTable();
    private readonly byte[] _bytes = new byte[1 << 20];

    [GlobalSetup]
    public void Setup() => new Random(30).NextBytes(_bytes);

    [Benchmark(Description = "CRC32.GetCRC32")]
    public int Shell() => CRC32.GetCRC32(_bytes);

    [Benchmark(Baseline = true, Description = "table loop (CRC32 before)")]
    public int TableLoop()
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in _bytes)
            crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return unchecked((int)~crc);
    }

    [Benchmark(Description = "floor: System.IO.Hashing.Crc32")]
    public uint Floor() => System.IO.Hashing.Crc32.HashToUInt32(_bytes);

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
