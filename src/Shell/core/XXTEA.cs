using System.Buffers.Binary;
using System.Text;

namespace Shell.Core;

/// <summary>
/// The XXTEA block cipher in its usual byte form: a 16-byte key (UTF-8 of the key text cut or zero-padded),
/// data as little-endian 32-bit words, and the plain length stored in an extra last word.
/// </summary>
public static class XXTEA
{
    private const uint Delta = 0x9E3779B9;

    /// <summary>Encrypts the bytes with their length appended; an empty array stays empty.</summary>
    public static byte[] Encrypt(byte[] data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) return data;
        uint[] v = ToWords(data, includeLength: true);
        EncryptWords(v, KeyWords(key));
        return ToBytes(v, v.Length * 4);
    }

    /// <summary>
    /// Decrypts and cuts to the stored length; null when the stored length does not fit (more than
    /// 4 x (words - 1)), which includes input of one word, too short to hold data and a length. An empty array
    /// stays empty.
    /// </summary>
    public static byte[]? Decrypt(byte[] data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) return data;
        uint[] v = ToWords(data, includeLength: false);
        if (v.Length < 2) return null;
        DecryptWords(v, KeyWords(key));
        uint m = v[^1];
        if (m > 4u * (uint)(v.Length - 1)) return null;
        return ToBytes(v, (int)m);
    }

    internal static uint[] KeyWords(string key)
    {
        var bytes = new byte[16];
        byte[] text = Encoding.UTF8.GetBytes(key ?? "");
        Array.Copy(text, bytes, Math.Min(text.Length, 16));
        return ToWords(bytes, includeLength: false);
    }

    internal static uint[] ToWords(byte[] data, bool includeLength)
    {
        int n = (data.Length + 3) / 4;
        var words = new uint[includeLength ? n + 1 : n];
        var padded = new byte[n * 4];
        data.CopyTo(padded, 0);
        for (int i = 0; i < n; i++)
            words[i] = BinaryPrimitives.ReadUInt32LittleEndian(padded.AsSpan(i * 4));
        if (includeLength) words[n] = (uint)data.Length;
        return words;
    }

    internal static byte[] ToBytes(uint[] words, int length)
    {
        var all = new byte[words.Length * 4];
        for (int i = 0; i < words.Length; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(i * 4), words[i]);
        return length == all.Length ? all : all[..length];
    }

    private static uint Mx(uint sum, uint y, uint z, int p, uint e, uint[] k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ (int)e] ^ z));

    internal static void EncryptWords(uint[] v, uint[] k)
    {
        int n = v.Length - 1;
        if (n < 1) return;
        uint z = v[n], y, sum = 0;
        int q = 6 + 52 / (n + 1);
        unchecked
        {
            while (q-- > 0)
            {
                sum += Delta;
                uint e = (sum >> 2) & 3;
                int p;
                for (p = 0; p < n; p++)
                {
                    y = v[p + 1];
                    z = v[p] += Mx(sum, y, z, p, e, k);
                }
                y = v[0];
                z = v[n] += Mx(sum, y, z, p, e, k);
            }
        }
    }

    private static void DecryptWords(uint[] v, uint[] k)
    {
        int n = v.Length - 1;
        if (n < 1) return;
        uint z, y = v[0];
        int q = 6 + 52 / (n + 1);
        unchecked
        {
            uint sum = (uint)q * Delta;
            while (sum != 0)
            {
                uint e = (sum >> 2) & 3;
                int p;
                for (p = n; p > 0; p--)
                {
                    z = v[p - 1];
                    y = v[p] -= Mx(sum, y, z, p, e, k);
                }
                z = v[n];
                y = v[0] -= Mx(sum, y, z, p, e, k);
                sum -= Delta;
            }
        }
    }
}
