using System.Security.Cryptography;

namespace Engine;

/// <summary>
/// Detached signatures of archive files ("lua.zbk.sig" beside "lua.zbk"): RSA PKCS#1 v1.5 over SHA-256, keys of
/// at least 2048 bits. Public keys travel as RSA XML key text (the form the built-in config carries), PEM text,
/// or Base64 of the DER SubjectPublicKeyInfo.
/// Safe on any thread.
/// </summary>
public static class ArchiveSignature
{
    /// <summary>Appended to an archive's file name to name its signature file.</summary>
    public const string FileSuffix = ".sig";

    public const int MinimumKeyBits = 2048;

    /// <summary>Signs the whole file's bytes.</summary>
    public static byte[] Sign(ReadOnlySpan<byte> data, RSA privateKey)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        if (privateKey.KeySize < MinimumKeyBits)
            throw new ArgumentException($"Signing keys need at least {MinimumKeyBits} bits.", nameof(privateKey));
        return privateKey.SignData(data.ToArray(), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
    }

    /// <summary>Whether the signature is valid for the data under the public key; false for any malformed input.</summary>
    public static bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, RSA publicKey)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        if (publicKey.KeySize < MinimumKeyBits || signature.Length != publicKey.KeySize / 8) return false;
        try
        {
            return publicKey.VerifyData(data, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Verifies under a public key given as text (see <see cref="ImportPublicKey"/>); false when the key is unreadable.</summary>
    public static bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature, string publicKey)
    {
        using var rsa = ImportPublicKey(publicKey);
        return rsa is not null && Verify(data, signature, rsa);
    }

    /// <summary>A public key from RSA XML key text, PEM text or Base64 DER SubjectPublicKeyInfo; null when it is none of them.</summary>
    public static RSA? ImportPublicKey(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var rsa = RSA.Create();
        try
        {
            if (text.TrimStart().StartsWith('<')) rsa.FromXmlString(text);
            else if (text.Contains("-----BEGIN", StringComparison.Ordinal)) rsa.ImportFromPem(text);
            else rsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text.Trim()), out _);
            return rsa;
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException or System.Xml.XmlException)
        {
            rsa.Dispose();
            return null;
        }
    }

    /// <summary>The public half of a key as RSA XML key text, the form the built-in config carries.</summary>
    public static string ExportPublicKey(RSA key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.ToXmlString(includePrivateParameters: false);
    }
}
