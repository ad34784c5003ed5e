using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using DevHost.GameServer;
using Engine;
using Shell.Net;

namespace Bench.Net;

/// <summary>
/// Messages a second over loopback: the local game server pushes a burst of frames (bodies of 0 to 4,000
/// bytes); the game client cuts, decodes and calls the scripts' message callback, frame by frame, beside a
/// plain socket read loop of the same bytes.
/// </summary>
public class LoopbackMessagesBench
{
    private const int Messages = 20_000;

    private byte[] _burst = [];
    private GameServer _server = null!;
    private TestRuntime? _runtime;
    private PyxGameClient _game = null!;
    private Socket _plain = null!;
    private readonly byte[] _readBuffer = new byte[StateObject.BufferSize];
    private int _received;

    [GlobalSetup(Target = nameof(GameClientToCallback))]
    public void SetupGameClient()
    {
        StartServer();
        _runtime = TestRuntime.Start();
        Log.EchoToConsole = false;
        _game = PyxGameClient.Instance!;
        _game.OnGetServerMessage = (_, _) => _received++;
        _game.ConnectToServer("127.0.0.1", _server.Port);
        while (!_game.isConnected)
        {
            _runtime.Step(0.001f);
            Thread.Sleep(1);
        }
    }

    [GlobalSetup(Target = nameof(PlainSocketReadLoop))]
    public void SetupPlainSocket()
    {
        StartServer();
        _plain = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _plain.Connect(new IPEndPoint(IPAddress.Loopback, _server.Port));
        SpinWait.SpinUntil(() => _server.AcceptedCount == 1, 5000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain?.Dispose();
        if (_runtime is not null)
        {
            _game.Dispose();
            _runtime.Dispose();
        }
        _server.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    public long PlainSocketReadLoop()
    {
        var push = _server.PushRawAsync(_burst);
        long total = 0;
        while (total < _burst.Length)
            total += _plain.Receive(_readBuffer);
        push.Wait();
        return total;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int GameClientToCallback()
    {
        _received = 0;
        var push = _server.PushRawAsync(_burst);
        while (_received < Messages)
            _runtime!.Step(0.001f);
        push.Wait();
        return _received;
    }

    private void StartServer()
    {
        _burst = MixedFrames.Burst(Messages);
        _server = GameServer.Start(0, new GameServerScript { Echo = false });
    }
}
