/*
 * Starts asset hosts directly to check which addresses, folders and faults they accept and what
 * stopping one does to an answer under way. xUnit makes a new instance of the class for each test
 * case, so each works in its own temporary folder, which Dispose deletes afterwards.
 */
using System.Net;
using Engine.Http;
using Host = DevHost.AssetHost.AssetHost;

namespace Tools.Tests.AssetHost;

public sealed class AssetHostStartTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("asset-host-start-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("0.0.0.0")]
    [InlineData("::")]
    [InlineData("192.168.1.20")]
    [InlineData("10.0.0.1")]
    public async Task Refuses_to_listen_on_anything_but_loopback(string address)
    {
        // Port 0 leaves the choice of port to the system, so a port already in use cannot cause
        // the failure.
        var e = await Assert.ThrowsAsync<ArgumentException>(() => Host.StartAsync(_root, 0, bindAddress: IPAddress.Parse(address)));

        Assert.Contains("loopback", e.Message);
    }

    [Fact]
    public async Task Port_0_picks_a_free_port_on_127_0_0_1()
    {
        await using var host = await Host.StartAsync(_root);

        Assert.NotEqual(0, host.Port);
        Assert.Equal($"http://127.0.0.1:{host.Port}/", host.BaseUrl);
    }

    [Fact]
    public async Task A_missing_root_folder_is_a_clear_error()
    {
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => Host.StartAsync(Path.Combine(_root, "nothing")));
    }

    [Theory]
    [InlineData("bogus")]
    [InlineData("stall-after=x")]
    [InlineData("slow=0")]
    [InlineData("status=99")]
    public async Task An_unknown_or_malformed_fault_is_answered_400(string fault)
    {
        // The file exists, so the 400 can only come from the fault text and a plain 404 is ruled
        // out.
        File.WriteAllText(Path.Combine(_root, "a.bin"), "abc");
        await using var host = await Host.StartAsync(_root);

        Assert.Equal(400, BackgroundHttp.Head(host.Url("a.bin", fault), TimeSpan.FromSeconds(20), CancellationToken.None).StatusCode);
    }

    [Fact]
    public async Task Stopping_the_host_ends_a_stalled_answer()
    {
        File.WriteAllBytes(Path.Combine(_root, "a.bin"), new byte[10_000]);
        var host = await Host.StartAsync(_root);
        using var body = BackgroundHttp.GetRange(host.Url("a.bin", "stall-after=100"), null, TimeSpan.FromMinutes(5));
        var buffer = new byte[1024];
        int got = 0;
        // Takes in at least the 100 bytes sent before the stall, however they are split, so that
        // the next read finds nothing and blocks.
        while (got < 100)
            got += body.Stream.Read(buffer);

        // The read is synchronous and has to block on another thread while this one stops the
        // host.
        var reading = Task.Run(() => body.Stream.Read(buffer));
        await host.DisposeAsync();

        // The read ends with the connection, not with its five-minute time-out.
        var error = await Record.ExceptionAsync(() => reading);
        Assert.IsAssignableFrom<IOException>(error);
    }
}
