using System.Security.Cryptography;
using System.Text;
using LuaBinding.Exposure;

namespace Shell.Core;

/// <summary>
/// RSA encryption and decryption of texts with keys given as RSA XML key text, for the scripts; also the check
/// of a script archive's detached signature.
/// </summary>
[LuaClass("RSAHelper")]
public sealed class RSAHelper
{
    /// <summary>Size of a fresh key pair when none is given.</summary>
    public const int DefaultKeySize = 2048;

    private readonly RSA provider_;

    /// <summary>A fresh key pair of 2048 bits.</summary>
    public RSAHelper() : this(DefaultKeySize)
    {
    }

    /// <summary>A fresh key pair of <paramref name="keysize"/> bits.</summary>
    public RSAHelper(int keysize)
    {
        provider_ = RSA.Create(keysize);
    }

    /// <summary>Uses the given key container.</summary>
    public RSAHelper(RSA provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        provider_ = provider;
    }

    public static RSAHelper Create() => new();

    public static RSAHelper Create(int keysize) => new(keysize);

    // ---- Keys ------------------------------------------------------------------------------------

    /// <summary>The key pair, private parts included, as RSA XML key text.</summary>
    public string GetPrivateKey() => provider_.ToXmlString(includePrivateParameters: true);

    /// <summary>The public key only, as RSA XML key text.</summary>
    public string GetPublicKey() => provider_.ToXmlString(includePrivateParameters: false);

    public void SetPrivateKey(string private_key_xml) => provider_.FromXmlString(private_key_xml);

    public void SetPublicKey(string public_key_xml) => provider_.FromXmlString(public_key_xml);

    // ---- Texts -----------------------------------------------------------------------------------

    /// <summary>UTF-8 bytes of the text, encrypted (OAEP-SHA1 when <paramref name="fOAEP"/>, else PKCS #1 v1.5), as Base64.</summary>
    public string Encrypt(string raw, bool fOAEP)
    {
        byte[] result = provider_.Encrypt(Encoding.UTF8.GetBytes(raw ?? ""), Padding(fOAEP));
        return result.Length == 0 ? "" : Convert.ToBase64String(result);
    }

    /// <summary>The decrypted UTF-8 text of the Base64 input; the empty text when the helper holds only a public key.</summary>
    public string Decrypt(string raw, bool fOAEP)
    {
        if (!HasPrivateKey()) return "";
        byte[] result = provider_.Decrypt(Convert.FromBase64String(raw ?? ""), Padding(fOAEP));
        return result.Length == 0 ? "" : Encoding.UTF8.GetString(result);
    }

    public static string EncryptToBase64(string public_key_xml, string raw, bool fOAEP)
    {
        var helper = new RSAHelper();
        helper.SetPublicKey(public_key_xml);
        return helper.Encrypt(raw, fOAEP);
    }

    public static string DecryptToBase64(string private_key_xml, string raw, bool fOAEP)
    {
        var helper = new RSAHelper();
        helper.SetPrivateKey(private_key_xml);
        return helper.Decrypt(raw, fOAEP);
    }

    // ---- Detached signatures ---------------------------------------------------------------------

    /// <summary>
    /// Whether <paramref name="signature"/> is an RSA PKCS #1 v1.5 signature over the SHA-256 of
    /// <paramref name="data"/> under the public key (RSA XML key text) of at least 2048 bits. Malformed keys or
    /// signatures give false.
    /// </summary>
    [LuaHidden]
    public static bool VerifyDetachedSignature(string publicKeyXml, byte[] data, byte[] signature)
    {
        if (data is null || signature is null) return false;
        return Engine.ArchiveSignature.Verify(data, signature, publicKeyXml);
    }

    /// <summary>The detached signature that <see cref="VerifyDetachedSignature"/> accepts, made with this helper's private key.</summary>
    [LuaHidden]
    public byte[] SignDetached(byte[] data) => Engine.ArchiveSignature.Sign(data, provider_);

    private static RSAEncryptionPadding Padding(bool oaep) => oaep ? RSAEncryptionPadding.OaepSHA1 : RSAEncryptionPadding.Pkcs1;

    private bool HasPrivateKey()
    {
        try
        {
            provider_.ExportParameters(includePrivateParameters: true);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
