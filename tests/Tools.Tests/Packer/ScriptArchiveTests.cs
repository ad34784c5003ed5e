/*
 * Follows the script archive from packing through encryption and signing to loading. The
 * constructor registers the test types and packs the sample content, then each test reads
 * android/lua.zbk or its signature from the output folder. Decrypt reverses the packer's cipher
 * independently with the platform's AES, so an error in Encrypt cannot cancel itself out.
 */
using System.Security.Cryptography;
using Engine;
using Packer;

namespace Tools.Tests.Packer;

[Collection(RuntimeCollection.Name)]
public sealed class ScriptArchiveTests : IDisposable
{
    /// <summary>
    /// Must equal the key and IV that SampleContent writes to keys/des.json, or the packed archive
    /// will not decrypt here.
    /// </summary>
    private static readonly KeyMaterial s_material = new(
        Convert.FromBase64String("zpvYrr1qqV9kHs1gO7AS3g=="), Convert.FromBase64String("iDcZwwOD/tk0LNeqkFh+zw=="));

    private readonly PackFixture _pack = SampleContent.Build(new PackFixture());

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one, including each length of the
    /// theory below, starts from a freshly packed folder.
    /// </summary>
    public ScriptArchiveTests()
    {
        TestDecoders.Register();
        _pack.Pack();
    }

    public void Dispose() => _pack.Dispose();

    /// <summary>What the script host does: AES-CBC-PKCS7 over the whole file with the key material's key and IV.</summary>
    public static byte[] Decrypt(byte[] encrypted)
    {
        using var aes = Aes.Create();
        aes.Key = s_material.Key;
        return aes.DecryptCbc(encrypted, s_material.IV, PaddingMode.PKCS7);
    }

    /// <summary>
    /// The lengths cover empty input, a partial block, an exact block and many blocks. PKCS7 adds 1
    /// to 16 bytes, giving 16, 16, 32 and 1008 bytes, which is why the result is longer than the
    /// input even at 0 and 16.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(1000)]
    public void EncryptThenDecryptGivesTheExactBytes(int length)
    {
        var plain = RandomNumberGenerator.GetBytes(length);
        var encrypted = ScriptArchiveCipher.Encrypt(plain, s_material);
        Assert.Equal(0, encrypted.Length % 16);
        Assert.True(encrypted.Length > length);
        Assert.Equal(plain, Decrypt(encrypted));
    }

    [Fact]
    public void PackedScriptArchiveDecryptsToOneTextAssetPerModule()
    {
        using var rt = TestRuntime.Start();
        var encrypted = File.ReadAllBytes(_pack.OutputFile("android/lua.zbk"));
        // The encrypted bytes must not load as an archive, and the loader reports that with null
        // rather than an exception.
        Assert.Null(AssetArchive.LoadFromMemory(encrypted));

        var archive = AssetArchive.LoadFromMemory(Decrypt(encrypted))!;
        Assert.Equal("lua.zbk", archive.Name);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_pack.Content, "lua/src/main.lua")), archive.LoadAsset<TextAsset>("main")!.Bytes);
        Assert.Equal(SampleContent.UiLua, archive.LoadAsset<TextAsset>("game_ui_Main")!.Text);
    }

    [Fact]
    public void SignatureHoldsAndAFlippedByteFailsIt()
    {
        var file = File.ReadAllBytes(_pack.OutputFile("android/lua.zbk"));
        var signature = File.ReadAllBytes(_pack.OutputFile("android/lua.zbk" + ArchiveSignature.FileSuffix));
        Assert.True(ArchiveSignature.Verify(file, signature, PackFixture.PublicKey));

        // Samples offsets from the first byte onward in steps of a seventh of the file, which
        // keeps the number of verifications small. Math.Max stops a file under 7 bytes from giving
        // a step of 0 and an endless loop.
        for (int at = 0; at < file.Length; at += Math.Max(1, file.Length / 7))
        {
            var damaged = (byte[])file.Clone();
            damaged[at] ^= 0x01;
            Assert.False(ArchiveSignature.Verify(damaged, signature, PackFixture.PublicKey));
        }
        var badSignature = (byte[])signature.Clone();
        badSignature[^1] ^= 0x80;
        Assert.False(ArchiveSignature.Verify(file, badSignature, PackFixture.PublicKey));
        Assert.False(ArchiveSignature.Verify(file, signature[..^1], PackFixture.PublicKey));
        // Text that is not a key must give false, not an exception.
        Assert.False(ArchiveSignature.Verify(file, signature, "not a key"));
    }

    [Fact]
    public void WithoutASigningKeyTheDevelopmentKeyIsMadeOnceAndReused()
    {
        var devFolder = Path.Combine(_pack.Root, "dev-keys");
        // Leaves SigningKeyFile unset, so this build signs with the development key and replaces
        // the signature the constructor's Pack made.
        var options = new PackOptions { ContentFolder = _pack.Content, OutputFolder = _pack.Output, DevKeyFolder = devFolder, Report = _ => { } };
        ContentBuilder.Build(options);
        var keyFile = Path.Combine(devFolder, SigningKeys.DevKeyFileName);
        var first = File.ReadAllText(keyFile);
        var sig1 = File.ReadAllBytes(_pack.OutputFile("android/lua.zbk.sig"));
        ContentBuilder.Build(options);
        Assert.Equal(first, File.ReadAllText(keyFile));
        // Equal signatures need the same key, identical archive bytes and repeatable signing, so
        // this also covers stable packing.
        Assert.Equal(sig1, File.ReadAllBytes(_pack.OutputFile("android/lua.zbk.sig")));
        // Unix file modes are not supported on Windows; elsewhere only the owner may read or write
        // the private key.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

        using var rsa = RSA.Create();
        rsa.ImportFromPem(first);
        Assert.True(ArchiveSignature.Verify(File.ReadAllBytes(_pack.OutputFile("android/lua.zbk")), sig1, rsa));
    }
}
