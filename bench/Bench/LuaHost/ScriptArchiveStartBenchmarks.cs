using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Engine;
using Shell.Core;
using Shell.LuaHost;

namespace Bench.LuaHost;

/// <summary>
/// The work of a host start on the script archive: decrypt "lua.zbk", open the plain bytes as an archive from
/// memory and copy every module into a new cache, beside the floor, a bare AES-CBC decryption of the same bytes into
/// a buffer reused from run to run, and, for the decrypt alone, one-shot decryptions into a fresh array per run.
/// "demo" is the packed demo archive; "2 MB" adds 256 modules of 8 KB. Compare MB/s (file bytes / mean time) with
/// `openssl speed -evp aes-128-cbc` on the same machine.
/// </summary>
[MemoryDiagnoser]
public class ScriptArchiveStartBenchmarks
{
    private DemoScripts _demo = null!;
    private byte[] _encrypted = null!;
    private byte[] _key = null!;
    private byte[] _iv = null!;
    private Aes _aes = null!;
    private byte[] _plain = null!;

    [Params("demo", "2 MB")]
    public string Archive { get; set; } = "demo";

    [GlobalSetup]
    public void Setup()
    {
        var extra = new Dictionary<string, string>();
        if (Archive != "demo")
        {
            // Random text, so the archive's zip entries stay about as large as the modules.
            var random = new Random(8);
            for (int i = 0; i < 256; i++)
                extra["bench.big.M" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] =
                    "-- " + Convert.ToBase64String(random.GetBytesOf(6 * 1024)) + "\nreturn 1\n";
        }
        _demo = new DemoScripts(extra);
        _encrypted = File.ReadAllBytes(_demo.ArchivePath);
        var keys = KeyVData.Instance ?? throw new InvalidOperationException("The demo resources carry no key material \"des\".");
        _key = keys.KEY;
        _iv = keys.IV;
        _aes = Aes.Create();
        _aes.Key = _key;
        _plain = new byte[_encrypted.Length];
        Console.WriteLine($"// {Archive}: lua.zbk is {_encrypted.Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _aes.Dispose();
        _demo.Dispose();
    }

    [Benchmark(Description = "decrypt + open + cache")]
    public int HostLoad()
    {
        using var plain = ScriptArchiveBuffer.Decrypt(_encrypted, _key, _iv);
        var archive = AssetArchive.LoadFromMemory(plain.Bytes, plain.Length) ?? throw new InvalidOperationException("The archive did not open.");
        var cache = ScriptArchiveBuffer.ReadModules(archive);
        archive.Unload(true);
        return cache.Count;
    }

    [Benchmark(Description = "decrypt as the host does")]
    public int HostDecrypt()
    {
        using var plain = ScriptArchiveBuffer.Decrypt(_encrypted, _key, _iv);
        return plain.Length;
    }

    [Benchmark(Description = "decrypt into a fresh array (the host before)")]
    public int FreshArrayDecrypt() => CryptographHelper.Decrypt(_encrypted, _key, _iv).Length;

    // The floor decrypts into one buffer made at set-up: a fresh 2 MB array per run would be a large-object
    // allocation with a gen-2 collection every few runs, which makes the baseline swing.
    [Benchmark(Baseline = true, Description = "floor: AES-CBC into a reused buffer")]
    public int ReusedBufferDecrypt() => _aes.DecryptCbc(_encrypted, _iv, _plain, PaddingMode.PKCS7);

    [Benchmark(Description = "AES-CBC one-shot decrypt into a fresh array")]
    public int DecryptOnly() => _aes.DecryptCbc(_encrypted, _iv, PaddingMode.PKCS7).Length;
}

internal static class RandomBytes
{
    public static byte[] GetBytesOf(this Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
