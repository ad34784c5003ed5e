/*
 * Assembles WAV bytes in memory for tests, with Pcm16 converting samples to bytes and handing them
 * to Build, which writes the chunks in order.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>Builds small WAV files in memory.</summary>
internal static class WavFixture
{
    public static byte[] Pcm16(short[] samples, int channels, int frequency) =>
        Build(1, channels, frequency, 16, samples.SelectMany(s => BitConverter.GetBytes(s)).ToArray());

    /// <summary>
    /// Passing dataSize makes the data chunk's declared length differ from the bytes that follow.
    /// </summary>
    public static byte[] Build(ushort format, int channels, int frequency, int bits, byte[] data, uint? dataSize = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        // A reader must skip four bytes here although the chunk declares three, or it misses the
        // next chunk.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd chunk with its pad byte
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write((ushort)channels); w.Write(frequency);
        // For 16-bit stereo at 44100 Hz these are 176400 bytes per second and 4 bytes per frame.
        w.Write(frequency * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write((ushort)bits);
        w.Write("data"u8); w.Write(dataSize ?? (uint)data.Length); w.Write(data);
        return ms.ToArray();
    }
}
