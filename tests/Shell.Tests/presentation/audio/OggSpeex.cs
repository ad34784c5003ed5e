using System.Buffers.Binary;
using System.Text;

namespace Shell.Tests.Presentation.Audio;

/// <summary>
/// Just enough Ogg for the Speex command-line tools: wraps raw narrowband packets in an Ogg Speex stream
/// (header, comment, one audio packet a page) and reads the audio packets back out of one.
/// </summary>
internal static class OggSpeex
{
    private const uint Serial = 0x5EE55EE5;

    /// <summary>An Ogg Speex stream of <paramref name="packets"/>, each holding <paramref name="framesPerPacket"/> 160-sample frames.</summary>
    public static byte[] Wrap(IReadOnlyList<byte[]> packets, int framesPerPacket)
    {
        var header = new byte[80];
        Encoding.ASCII.GetBytes("Speex   ").CopyTo(header, 0);
        Encoding.ASCII.GetBytes("1.2").CopyTo(header, 8);
        int[] fields = [1, 80, 8000, 0, 4, 1, -1, 160, 0, framesPerPacket, 0, 0, 0];
        for (int i = 0; i < fields.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28 + 4 * i), fields[i]);

        byte[] vendor = Encoding.ASCII.GetBytes("shell-tests");
        var comment = new byte[8 + vendor.Length];
        BinaryPrimitives.WriteInt32LittleEndian(comment, vendor.Length);
        vendor.CopyTo(comment, 4);

        var ogg = new MemoryStream();
        uint sequence = 0;
        WritePage(ogg, header, 0x02, 0, sequence++);
        WritePage(ogg, comment, 0, 0, sequence++);
        long granule = 0;
        for (int i = 0; i < packets.Count; i++)
        {
            granule += 160L * framesPerPacket;
            WritePage(ogg, packets[i], i == packets.Count - 1 ? (byte)0x04 : (byte)0, granule, sequence++);
        }
        return ogg.ToArray();
    }

    /// <summary>The packets after the header and comment of an Ogg Speex stream.</summary>
    public static List<byte[]> AudioPackets(byte[] ogg)
    {
        var packets = new List<byte[]>();
        var current = new List<byte>();
        int at = 0;
        while (at + 27 <= ogg.Length)
        {
            if (!ogg.AsSpan(at, 4).SequenceEqual("OggS"u8)) throw new InvalidDataException($"no Ogg page at {at}");
            int segments = ogg[at + 26];
            int data = at + 27 + segments;
            for (int s = 0; s < segments; s++)
            {
                int length = ogg[at + 27 + s];
                current.AddRange(ogg.AsSpan(data, length).ToArray());
                data += length;
                if (length < 255)
                {
                    packets.Add(current.ToArray());
                    current.Clear();
                }
            }
            at = data;
        }
        return packets.Skip(2).ToList();
    }

    private static void WritePage(Stream output, byte[] packet, byte flags, long granule, uint sequence)
    {
        var lacing = new List<byte>();
        int left = packet.Length;
        while (left >= 255) { lacing.Add(255); left -= 255; }
        lacing.Add((byte)left);

        var page = new byte[27 + lacing.Count + packet.Length];
        "OggS"u8.CopyTo(page);
        page[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), Serial);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), sequence);
        page[26] = (byte)lacing.Count;
        lacing.ToArray().CopyTo(page, 27);
        packet.CopyTo(page, 27 + lacing.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), Crc(page));
        output.Write(page);
    }

    // Ogg's CRC-32: polynomial 0x04C11DB7, not reflected, no initial or final inversion.
    private static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        foreach (byte b in page)
        {
            crc ^= (uint)b << 24;
            for (int i = 0; i < 8; i++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }
}
