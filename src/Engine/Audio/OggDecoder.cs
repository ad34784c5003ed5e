/*
 * Decodes a whole Ogg Vorbis file held in memory into interleaved floats, block by block, and
 * reports undecodable data as InvalidDataException.
 */
using NVorbis;

namespace Engine.Audio;

/// <summary>Ogg Vorbis reader over NVorbis.</summary>
internal static class OggDecoder
{
    public static bool IsOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    public static DecodedAudio Decode(byte[] data)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            AudioDecoder.CheckFormat(reader.Channels, reader.SampleRate);
            var samples = new List<float>();
            var block = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(block, 0, block.Length)) > 0)
            {
                // The sum is taken as long so it cannot overflow, and the check runs before the
                // list grows by the block.
                AudioDecoder.CheckLength((long)samples.Count + read);
                samples.AddRange(block.AsSpan(0, read));
            }
            return new DecodedAudio(samples.ToArray(), reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            // The cause stays attached as the inner exception; InvalidDataException and
            // OutOfMemoryException pass through unwrapped.
            throw new InvalidDataException("Ogg Vorbis data could not be decoded: " + e.Message, e);
        }
    }
}
