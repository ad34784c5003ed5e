using System.Net;
using System.Net.Sockets;
using Bench.Lua;
using BenchmarkDotNet.Attributes;
using DevHost.GameServer;
using Engine;
using Google.Protobuf;
using LuaBinding;
using PbProc;
using Shell.Net;

namespace Bench.Net;

/// <summary>
/// Messages a second over loopback: the local game server pushes a burst of "demo.Chat" messages (texts of 0
/// to 4,000 bytes). The real path: the game client cuts and decodes the frames and calls the scripts'
/// `OnGetServerMessage`, a Lua function that decodes each body with "protobuf.c". The baseline: a plain
/// socket read loop that cuts the same frames, decodes them with the same codec and parses each body in C#. "Lua heap"
/// is what one message leaves on the Lua heap (one burst measured at set-up), beside the managed bytes of "Allocated".
/// </summary>
[MemoryDiagnoser]
[Config(typeof(LuaHeapConfig))]
public class LoopbackMessagesBench
{
    private const int Messages = 20_000;

    private byte[] _burst = [];
    private GameServer _server = null!;
    private TestRuntime? _runtime;
    private LuaServer? _lua;
    private PyxGameClient _game = null!;
    private Socket _plain = null!;
    private readonly byte[] _readBuffer = new byte[StateObject.BufferSize];
    private readonly byte[] _reassembly = new byte[SocketMessageProcess.packetMaxLength];
    private readonly FrameCodec _codec = new();

    [GlobalSetup(Target = nameof(LuaScriptsThroughTheGameClient))]
    public void SetupGameClient()
    {
        StartServer();
        _runtime = TestRuntime.Start();
        Log.EchoToConsole = false;
        _lua = ChatScripts.Start();
        _game = PyxGameClient.Instance!;
        _game.ConnectToServer("127.0.0.1", _server.Port);
        while (!_game.isConnected)
        {
            _runtime.Step(0.001f);
            Thread.Sleep(1);
        }
        LuaHeapColumn.Measure(_lua, nameof(LuaScriptsThroughTheGameClient), Messages, () => LuaScriptsThroughTheGameClient());
    }

    [GlobalSetup(Target = nameof(PlainSocketReadLoopDecodingInCSharp))]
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
            _lua!.Dispose();
            _runtime.Dispose();
        }
        _server.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    public int PlainSocketReadLoopDecodingInCSharp()
    {
        var push = _server.PushRawAsync(_burst);
        int received = 0, buffered = 0;
        while (received < Messages)
        {
            int read = _plain.Receive(_readBuffer);
            _readBuffer.AsSpan(0, read).CopyTo(_reassembly.AsSpan(buffered));
            buffered += read;
            int at = 0;
            while (buffered - at >= FrameLayout.HeaderLength)
            {
                int length = FrameLayout.HeaderLength + FrameLayout.ReadBodyLength(_reassembly.AsSpan(at));
                if (buffered - at < length)
                    break;
                byte[]? body = _codec.Decode(_reassembly.AsSpan(at, length), out _, out _);
                if (body is not null && ParseChat(body) is not null)
                    received++;
                at += length;
            }
            _reassembly.AsSpan(at, buffered - at).CopyTo(_reassembly);
            buffered -= at;
        }
        push.Wait();
        return received;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public long LuaScriptsThroughTheGameClient()
    {
        _lua!.DoString("received = 0");
        var push = _server.PushRawAsync(_burst);
        while (ChatScripts.Received(_lua) < Messages)
            _runtime!.Step(0.001f);
        push.Wait();
        return Messages;
    }

    // What "protobuf.c" does for the one field of "demo.Chat".
    private static string? ParseChat(byte[] body)
    {
        var input = new CodedInputStream(body);
        string text = "";
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            if (tag == 10)
                text = input.ReadString();
            else
                input.SkipLastField();
        }
        return text;
    }

    private void StartServer()
    {
        _burst = ChatScripts.Frames(Messages, 4000, seed: 11);
        _server = GameServer.Start(0, new GameServerScript { Echo = false });
    }
}
