/*
 * Lays out the folder and starts the host that a test class shares through xUnit's class fixture.
 * The constructor writes the files first, then InitializeAsync starts the host on them;
 * DisposeAsync stops the host before it deletes the folder.
 */
using System.Security.Cryptography;
using System.Text;

namespace Tools.Tests.AssetHost;

/// <summary>A temporary host tree (a patch of random bytes and a config file) served by an asset host on a free port.</summary>
public sealed class HostFixture : IAsyncLifetime
{
    public const string PatchPath = "android1006/data_3.zip";
    public const string ConfigPath = "config.json";
    public const string ConfigText = "{\"android\": {\"update\": \"1\", \"1006\": \"3|2_8\"}}";

    public HostFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "asset-host-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "android1006"));
        Patch = new byte[300_000];
        // A fixed seed repeats the same bytes on each run, and random content makes a slice taken
        // from the wrong offset show up.
        new Random(18).NextBytes(Patch);
        File.WriteAllBytes(Path.Combine(Root, PatchPath), Patch);
        // Written without a byte order mark, so the file holds just the text of ConfigText.
        File.WriteAllText(Path.Combine(Root, ConfigPath), ConfigText, new UTF8Encoding(false));
    }

    public string Root { get; }

    public byte[] Patch { get; }

    public string PatchSha256 => Convert.ToHexString(SHA256.HashData(Patch));

    public DevHost.AssetHost.AssetHost Host { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Host = await DevHost.AssetHost.AssetHost.StartAsync(Root, uploadFolder: Path.Combine(Root, "uploads"));

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }
}
