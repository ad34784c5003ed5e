/*
 * Gives tests a running asset host with known files. The constructor writes the files, xUnit then
 * awaits InitializeAsync, which starts the host over them, and DisposeAsync ends both.
 */
using System.Security.Cryptography;

namespace Shell.Tests;

/// <summary>A host tree with one patch of random bytes and a small text file, served by the asset host on a free
/// loopback port.</summary>
public sealed class AssetHostFixture : IAsyncLifetime
{
    public const string PatchPath = "android1006/res_3_20480.zip";
    public const string TextPath = "notice.txt";
    public const string Text = "hello from the host";

    public AssetHostFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "patch-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "android1006"));
        Patch = new byte[300_000];
        // The fixed seed gives the same 300,000 bytes in each run.
        new Random(26).NextBytes(Patch);
        File.WriteAllBytes(Path.Combine(Root, PatchPath), Patch);
        File.WriteAllText(Path.Combine(Root, TextPath), Text);
    }

    public string Root { get; }

    public byte[] Patch { get; }

    /// <summary>
    /// Null until InitializeAsync has finished, so Url cannot be used from a constructor that runs
    /// before it.
    /// </summary>
    public DevHost.AssetHost.AssetHost Host { get; private set; } = null!;

    public string Url(params string[] faults) => Host.Url(PatchPath, faults);

    public static string Sha256(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes));

    public async Task InitializeAsync() => Host = await DevHost.AssetHost.AssetHost.StartAsync(Root);

    public async Task DisposeAsync()
    {
        // The host stops first, so it holds no file open when the folder is deleted.
        await Host.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }
}
