using System.Globalization;
using System.Runtime.InteropServices;
using DevHost.AssetHost;
using DevHost.GameServer;

// Local peers for the demo: each flag starts one of them; runs until stopped (Ctrl+C or SIGTERM).
//   --game-port N      game server on 127.0.0.1:N (0 picks a free port)
//   --asset-port N     asset host on 127.0.0.1:N (0 picks a free port), serving --asset-root DIR
//   --asset-root DIR   the host tree the packer built (default build/content/host)
//   --upload-folder DIR  where voice uploads are stored (default: a temporary folder)
const string Usage = "Usage: DevHost [--game-port N] [--asset-port N [--asset-root DIR] [--upload-folder DIR]]";
int? gamePort = null, assetPort = null;
string assetRoot = Path.Combine("build", "content", "host");
string? uploadFolder = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "--game-port" or "--asset-port" && i + 1 < args.Length && !IsPort(args[i + 1]))
    {
        Console.Error.WriteLine($"DevHost: '{args[i + 1]}' is not a port number (0 to 65535). {Usage}");
        return 2;
    }
    switch (args[i])
    {
        case "--game-port" when i + 1 < args.Length:
            gamePort = ParsePort(args[++i]);
            break;
        case "--asset-port" when i + 1 < args.Length:
            assetPort = ParsePort(args[++i]);
            break;
        case "--asset-root" when i + 1 < args.Length:
            assetRoot = args[++i];
            break;
        case "--upload-folder" when i + 1 < args.Length:
            uploadFolder = args[++i];
            break;
        default:
            Console.Error.WriteLine($"DevHost: unknown argument '{args[i]}'. {Usage}");
            return 2;
    }
}
if (gamePort is null && assetPort is null)
{
    Console.Error.WriteLine("DevHost: nothing to run. " + Usage);
    return 2;
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, e => { e.Cancel = true; stop.Cancel(); });

using var gameServer = gamePort is int port ? GameServer.Start(port) : null;
if (gameServer is not null)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"DevHost: game server on 127.0.0.1:{gameServer.Port}"));
AssetHost? assetHost = null;
if (assetPort is int httpPort)
{
    try
    {
        assetHost = await AssetHost.StartAsync(assetRoot, httpPort, uploadFolder);
    }
    catch (Exception e) when (e is IOException or ArgumentException)
    {
        Console.Error.WriteLine($"DevHost: the asset host cannot start: {e.Message}");
        return 1;
    }
    Console.WriteLine($"DevHost: asset host on {assetHost.BaseUrl} serving {assetHost.RootFolder}");
}

try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
}
if (assetHost is not null)
    await assetHost.DisposeAsync();
return 0;

static bool IsPort(string text) =>
    int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535;

static int ParsePort(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
