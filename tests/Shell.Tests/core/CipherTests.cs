/*
 * Checks the AES, XXTEA and RSA helpers and the archive decryption built on XXTEA, mostly by round
 * trips over generated bytes followed by damaged input. Failure takes a different form in each:
 * AES throws, XXTEA and the archive reader give null, and the signature check gives false. The RSA
 * tests share one lazily made key pair, because generating one is slow, so no test may load other
 * keys into it. The archive tests need a running TestRuntime for the app's folders.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class CipherTests
{
    /// <summary>
    /// The keys and the IV are fixed, so a failure repeats exactly: 1 to 16, then 3 to 96 in steps
    /// of 3, and 100 to 115 for the IV.
    /// </summary>
    private static readonly byte[] Key16 = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
    private static readonly byte[] Key32 = Enumerable.Range(1, 32).Select(i => (byte)(i * 3)).ToArray();
    private static readonly byte[] Iv = Enumerable.Range(100, 16).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Gives 1, 8, 15 and so on; the cast wraps past 255, so index 36 gives 253 and index 37 gives
    /// 4.
    /// </summary>
    private static byte[] Bytes(int n) => Enumerable.Range(0, n).Select(i => (byte)(i * 7 + 1)).ToArray();

    // ---- AES ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(16, 16)]
    [InlineData(1023, 32)]
    [InlineData(5000, 32)]
    public void Aes_round_trips(int length, int keyLength)
    {
        byte[] key = keyLength == 16 ? Key16 : Key32;
        byte[] plain = Bytes(length);
        byte[] cipher = CryptographHelper.Encrypt(plain, key, Iv);
        // Padding always adds 1 to 16 bytes, so a whole block grows by another: 0 gives 16, 16
        // gives 32, 1023 gives 1024 and 5000 gives 5008.
        Assert.Equal((length / 16 + 1) * 16, cipher.Length);
        Assert.Equal(plain, CryptographHelper.Decrypt(cipher, key, Iv));
    }

    [Fact]
    public void Aes_bad_padding_fails()
    {
        byte[] cipher = CryptographHelper.Encrypt(Bytes(20), Key16, Iv);
        // 20 bytes pad to 32, so this changes the last block, which holds the padding. A garbled
        // block could pass as valid padding by chance, but with fixed key, IV and data the outcome
        // is the same on each run.
        cipher[^1] ^= 0x5A;
        Assert.ThrowsAny<CryptographicException>(() => CryptographHelper.Decrypt(cipher, Key16, Iv));
    }

    [Fact]
    public void Aes_refuses_odd_lengths_and_key_sizes()
    {
        // In turn: a cipher text that is not whole 16-byte blocks, a key of 10 bytes, and an IV
        // shorter than a block.
        Assert.ThrowsAny<CryptographicException>(() => CryptographHelper.Decrypt(Bytes(15), Key16, Iv));
        Assert.ThrowsAny<CryptographicException>(() => CryptographHelper.Decrypt(Bytes(16), Bytes(10), Iv));
        Assert.ThrowsAny<CryptographicException>(() => CryptographHelper.Decrypt(Bytes(16), Key16, Bytes(8)));
    }

    /// <summary>
    /// Plain base64 would give "YWI/" and "YQ==": the slash becomes a minus and the trailing
    /// padding goes. The plus in "Pj4+" stays, so this is not the usual URL-safe alphabet.
    /// </summary>
    [Theory]
    [InlineData("ab?", "YWI-")]
    [InlineData("a", "YQ")]
    [InlineData("", "")]
    [InlineData(">>>", "Pj4+")]
    public void CryptString_scrambles_base64(string source, string expected) =>
        Assert.Equal(expected, CryptographHelper.CryptString(source));

    // ---- XXTEA --------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(1000)]
    public void Xxtea_round_trips(int length)
    {
        byte[] plain = Bytes(length);
        byte[] cipher = XXTEA.Encrypt(plain, "stpack");
        // The data is rounded up to 4-byte words and one word for its length is added: 5 bytes
        // take 2 + 1 words, 12 bytes.
        Assert.Equal(((length + 3) / 4 + 1) * 4, cipher.Length);
        // Cut to the plain length, since the longer cipher array would differ in any case.
        Assert.NotEqual(plain, cipher[..length]);
        Assert.Equal(plain, XXTEA.Decrypt(cipher, "stpack"));
    }

    [Fact]
    public void Xxtea_keys_are_cut_or_padded_to_sixteen_bytes()
    {
        // The first 16 characters are the whole key, so the tail "IGNORED" has no effect. Shorter
        // keys are filled with zero bytes, which makes "ab" and "ab\0\0" equal.
        byte[] cipher = XXTEA.Encrypt(Bytes(40), "0123456789abcdefIGNORED");
        Assert.Equal(Bytes(40), XXTEA.Decrypt(cipher, "0123456789abcdef"));
        Assert.Equal(XXTEA.KeyWords("ab"), XXTEA.KeyWords("ab\0\0"));
    }

    [Fact]
    public void Xxtea_keeps_an_empty_array_empty_both_ways()
    {
        // Empty input gets no length word, and its empty result is distinct from the null that
        // marks a failure.
        Assert.Empty(XXTEA.Decrypt([], "k")!);
        Assert.Empty(XXTEA.Encrypt([], "k"));
    }

    /// <summary>
    /// The shortest cipher text Encrypt makes from data is 8 bytes, one data word and the length
    /// word; these inputs hold one word at most.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Xxtea_input_too_short_to_hold_a_length_decrypts_to_none(int length) =>
        Assert.Null(XXTEA.Decrypt(Bytes(length), "k"));

    /// <summary>
    /// Two words come before the length, so 0 to 8 bytes fit and 9 does not. Only the upper bound
    /// counts: 0 passes although Encrypt would not use two words for it. The largest value would be
    /// -1 as a signed int, so a careless signed comparison would let it through.
    /// </summary>
    [Theory]
    [InlineData(8u, true)]
    [InlineData(0u, true)]
    [InlineData(5u, true)]
    [InlineData(9u, false)]
    [InlineData(12u, false)]
    [InlineData(uint.MaxValue, false)]
    public void Xxtea_stored_length_must_fit_the_words_before_it(uint storedLength, bool fits)
    {
        uint[] words = [0x11111111, 0x22222222, storedLength];
        uint[] key = XXTEA.KeyWords("stpack");
        // Encrypts the words in place, bypassing Encrypt, which would store the true length
        // instead of the one under test.
        XXTEA.EncryptWords(words, key);
        byte[] cipher = XXTEA.ToBytes(words, 12);

        byte[]? plain = XXTEA.Decrypt(cipher, "stpack");

        if (fits) Assert.Equal((int)storedLength, plain!.Length);
        else Assert.Null(plain);
    }

    [Fact]
    public void Archive_decryption_reads_the_file_under_the_pack_key()
    {
        using var rt = TestRuntime.Start();
        string path = rt.PersistentDataPath + "/pack.zbk";
        File.WriteAllBytes(path, XXTEA.Encrypt(Bytes(77), GameUtil.assetbundleKey));
        using var log = new LogCapture();

        Assert.Equal(Bytes(77), ArchiveFileCipher.DecryptAssetBundle(path));
        // A missing file gives null without a log entry, unlike a refused path, which logs an
        // error.
        Assert.Null(ArchiveFileCipher.DecryptAssetBundle(rt.PersistentDataPath + "/missing.zbk"));
        Assert.Empty(log.Entries);

        File.WriteAllBytes(path, XXTEA.Encrypt(Bytes(77), "other"));
        byte[]? damaged = ArchiveFileCipher.DecryptAssetBundle(path);
        // Under the wrong key the length word decrypts to an arbitrary value. It is either refused
        // or fits the 20 data words that 77 bytes take, hence at most 80.
        Assert.True(damaged is null || damaged.Length <= 80);

        File.WriteAllBytes(path, []);
        Assert.Empty(ArchiveFileCipher.DecryptAssetBundle(path)!);
    }

    [Fact]
    public void Archive_decryption_refuses_paths_outside_the_app_folders()
    {
        using var rt = TestRuntime.Start();
        string outside = Path.Combine(Path.GetTempPath(), "shell-xxtea-" + Guid.NewGuid().ToString("N"));
        // Encrypted under the right key, so the null below comes from the path and not from the
        // content.
        File.WriteAllBytes(outside, XXTEA.Encrypt(Bytes(9), GameUtil.assetbundleKey));
        try
        {
            using var log = new LogCapture();
            Assert.Null(ArchiveFileCipher.DecryptAssetBundle(outside));
            Assert.Single(log.Errors);
            // The error must not leak the pack key into the log.
            Assert.DoesNotContain(GameUtil.assetbundleKey, log.Errors.Single());
        }
        finally
        {
            File.Delete(outside);
        }
    }

    // ---- RSA ----------------------------------------------------------------------------------------

    private static readonly Lazy<RSAHelper> SharedPair = new(() => new RSAHelper());

    [Theory]
    [InlineData("hello", true)]
    [InlineData("hello", false)]
    [InlineData("", false)]
    [InlineData("多字节 text", true)]
    public void Rsa_round_trips_with_both_paddings(string text, bool oaep)
    {
        var pair = SharedPair.Value;
        string cipher = RSAHelper.EncryptToBase64(pair.GetPublicKey(), text, oaep);
        // The cipher text is as long as the 2048-bit modulus, 256 bytes, whatever the text's
        // length.
        Assert.Equal(256, Convert.FromBase64String(cipher).Length);
        Assert.Equal(text, RSAHelper.DecryptToBase64(pair.GetPrivateKey(), cipher, oaep));
        Assert.Equal(text, pair.Decrypt(pair.Encrypt(text, oaep), oaep));
    }

    [Fact]
    public void Rsa_default_key_size_is_2048_bits()
    {
        string pub = SharedPair.Value.GetPublicKey();
        using var rsa = RSA.Create();
        rsa.FromXmlString(pub);
        Assert.Equal(2048, rsa.KeySize);
        // The D element is the private exponent, so it may appear only in the private key's XML.
        Assert.DoesNotContain("<D>", pub);
        Assert.Contains("<D>", SharedPair.Value.GetPrivateKey());
    }

    [Fact]
    public void Rsa_public_key_only_decrypt_gives_the_empty_text()
    {
        var pair = SharedPair.Value;
        var publicOnly = new RSAHelper(RSA.Create());
        publicOnly.SetPublicKey(pair.GetPublicKey());
        string cipher = publicOnly.Encrypt("x", true);
        Assert.Equal("", publicOnly.Decrypt(cipher, true));
        // Without a private key the result is empty even for text that is not base64, where a full
        // pair throws.
        Assert.Equal("", publicOnly.Decrypt("not base64 at all", true));
    }

    [Fact]
    public void Rsa_malformed_input_is_an_error()
    {
        var pair = SharedPair.Value;
        Assert.Throws<FormatException>(() => pair.Decrypt("@@@", true));
        // Valid base64 of the right size gets past decoding and fails in the RSA step, hence the
        // other exception type.
        Assert.ThrowsAny<CryptographicException>(() => pair.Decrypt(Convert.ToBase64String(new byte[256]), true));
        Assert.ThrowsAny<Exception>(() => new RSAHelper(RSA.Create()).SetPublicKey("<RSAKeyValue>"));
    }

    [Fact]
    public void Detached_signatures_verify_only_for_the_signed_bytes_and_key()
    {
        var pair = SharedPair.Value;
        byte[] data = Encoding.UTF8.GetBytes("script archive bytes");
        byte[] signature = pair.SignDetached(data);
        string pub = pair.GetPublicKey();

        Assert.True(RSAHelper.VerifyDetachedSignature(pub, data, signature));

        // Changes are made on copies, because the intact data and signature are used again below.
        byte[] tampered = (byte[])data.Clone();
        tampered[0] ^= 1;
        Assert.False(RSAHelper.VerifyDetachedSignature(pub, tampered, signature));
        byte[] badSig = (byte[])signature.Clone();
        badSig[10] ^= 1;
        Assert.False(RSAHelper.VerifyDetachedSignature(pub, data, badSig));
        Assert.False(RSAHelper.VerifyDetachedSignature(new RSAHelper().GetPublicKey(), data, signature));
        // An unreadable key, an empty key and an empty signature give false, so callers need no
        // exception handling for them.
        Assert.False(RSAHelper.VerifyDetachedSignature("<RSAKeyValue>broken", data, signature));
        Assert.False(RSAHelper.VerifyDetachedSignature("", data, signature));
        Assert.False(RSAHelper.VerifyDetachedSignature(pub, data, []));
    }

    [Fact]
    public void Detached_signatures_under_keys_below_2048_bits_are_refused()
    {
        using var weak = RSA.Create(1024);
        byte[] data = [1, 2, 3];
        // Signed with RSA directly, because SignDetached does not accept a key this short: it
        // throws, while verification only answers false.
        byte[] signature = weak.SignData(data, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        Assert.False(RSAHelper.VerifyDetachedSignature(weak.ToXmlString(false), data, signature));
        Assert.Throws<ArgumentException>(() => new RSAHelper(1024).SignDetached(data));
    }
}
