using System.Globalization;
using System.Runtime.InteropServices;
using DevHost.GameServer;

// Local peers for the demo: each flag starts one of them; runs until stopped (Ctrl+C or SIGTERM).
//   --game-port N   game server on 127.0.0.1:N (0 picks a free port)
int? gamePort = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--game-port" when i + 1 < args.Length:
            gamePort = int.Parse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"DevHost: unknown argument '{args[i]}'. Usage: DevHost [--game-port N]");
            return 2;
    }
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, e => { e.Cancel = true; stop.Cancel(); });

using var gameServer = gamePort is int port ? GameServer.Start(port) : null;
if (gameServer is not null)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"DevHost: game server on 127.0.0.1:{gameServer.Port}"));
if (gameServer is null)
{
    Console.Error.WriteLine("DevHost: nothing to run. Usage: DevHost [--game-port N]");
    return 2;
}

try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
}
return 0;
