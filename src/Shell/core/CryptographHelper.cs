using System.Security.Cryptography;
using System.Text;

namespace Shell.Core;

/// <summary>
/// AES (128-bit blocks, CBC, PKCS7) of the script archive, and a text scrambler. Touches nothing shared, so
/// <see cref="Decrypt"/> may run on a worker task.
/// </summary>
public class CryptographHelper
{
    /// <summary>
    /// Decrypts the whole input. A key or IV of a length AES refuses, input that is not whole blocks and bad padding
    /// throw <see cref="CryptographicException"/>.
    /// </summary>
    public static byte[] Decrypt(byte[] encryptedBytes, byte[] Key, byte[] IV)
    {
        ArgumentNullException.ThrowIfNull(encryptedBytes);
        using var aes = MakeCipher(Key, IV);
        // One call over the whole buffer: several times faster than streaming small pieces through a decryptor.
        return aes.DecryptCbc(encryptedBytes, IV, PaddingMode.PKCS7);
    }

    /// <summary>
    /// <see cref="Decrypt"/> into <paramref name="destination"/> (at least as long as the input), so a load can reuse
    /// one buffer; gives the count of plain bytes. Fails as <see cref="Decrypt"/> does.
    /// </summary>
    public static int DecryptInto(ReadOnlySpan<byte> encryptedBytes, byte[] Key, byte[] IV, Span<byte> destination)
    {
        using var aes = MakeCipher(Key, IV);
        return aes.DecryptCbc(encryptedBytes, IV, destination, PaddingMode.PKCS7);
    }

    /// <summary>The inverse of <see cref="Decrypt"/>: AES-CBC with PKCS7 padding of the whole input.</summary>
    public static byte[] Encrypt(byte[] plainBytes, byte[] Key, byte[] IV)
    {
        ArgumentNullException.ThrowIfNull(plainBytes);
        using var aes = MakeCipher(Key, IV);
        return aes.EncryptCbc(plainBytes, IV, PaddingMode.PKCS7);
    }

    /// <summary>Base64 of the UTF-8 bytes with every "=" removed and every "/" turned into "-".</summary>
    public static string CryptString(string source) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(source ?? ""))
            .Replace("=", "", StringComparison.Ordinal)
            .Replace('/', '-');

    private static Aes MakeCipher(byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(iv);
        var aes = Aes.Create();
        try
        {
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            aes.Key = key;
            if (iv.Length != aes.BlockSize / 8)
                throw new CryptographicException($"The IV must be {aes.BlockSize / 8} bytes long, not {iv.Length}.");
            aes.IV = iv;
            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }
}
