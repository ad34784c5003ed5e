/*
 * Turns a WAV file in memory into interleaved floats. Decode walks the chunks from offset 12,
 * takes the sample layout from the format chunk and hands the first data chunk to Convert, which
 * scales each sample by its width. Chunks with other ids are skipped, and a broken layout or
 * unsupported encoding ends in InvalidDataException.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>RIFF WAVE reader: integer PCM of 8, 16, 24 or 32 bits and 32- or 64-bit float, plain or extensible.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static bool IsWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static DecodedAudio Decode(ReadOnlySpan<byte> data)
    {
        if (!IsWav(data)) throw new InvalidDataException("Not a RIFF WAVE file.");

        int channels = 0, frequency = 0, bits = 0;
        ushort format = 0;
        bool haveFormat = false;
        int offset = 12;
        // Each chunk is a 4-byte id and a 4-byte size before its body, so fewer than 8 bytes left
        // ends the walk. A 16-byte format chunk at 12 has its body at 20 and the next chunk at 36.
        while (offset + 8 <= data.Length)
        {
            var id = data.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4));
            int body = offset + 8;
            // A chunk may claim more than the file holds; a short data chunk keeps what is there.
            int available = (int)Math.Min(size, (uint)(data.Length - body));

            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("WAV format chunk is too short.");
                var f = data.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible form keeps the real format code in the first two bytes of its
                // sub-format field at offset 24, so 26 bytes must be present.
                if (format == FormatExtensible && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("WAV data chunk comes before its format chunk.");
                return Convert(data.Slice(body, available), format, channels, frequency, bits);
            }
            // Chunks are padded to an even length.
            offset = (int)Math.Min((long)body + size + (size & 1), data.Length);
        }
        throw new InvalidDataException("WAV file has no data chunk.");
    }

    private static DecodedAudio Convert(ReadOnlySpan<byte> pcm, ushort format, int channels, int frequency, int bits)
    {
        AudioDecoder.CheckFormat(channels, frequency);
        bool isFloat = format == FormatFloat;
        if (!(format == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
            throw new InvalidDataException($"WAV format {format} with {bits} bits is not supported.");

        int bytesPerSample = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames.
        long frames = pcm.Length / (bytesPerSample * channels);
        AudioDecoder.CheckLength(frames * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 255 gives 127/128. The
            // 24-bit bytes are placed at the top of an int and shifted back down to extend the
            // sign: FF FF FF becomes -1, not 16777215.
            samples[i] = (bits, isFloat) switch
            {
                (8, _) => (s[0] - 128) / 128f,
                (16, _) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (24, _) => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                (32, false) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (32, true) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return new DecodedAudio(samples, channels, frequency);
    }
}
