using System.Security.Cryptography;

namespace Packer;

/// <summary>Encrypts a whole script archive: AES, CBC mode, PKCS7 padding, under the key material's key and IV.</summary>
public static class ScriptArchiveCipher
{
    public static byte[] Encrypt(byte[] plain, KeyMaterial material)
    {
        using var aes = Aes.Create();
        aes.Key = material.Key;
        return aes.EncryptCbc(plain, material.IV, PaddingMode.PKCS7);
    }
}
