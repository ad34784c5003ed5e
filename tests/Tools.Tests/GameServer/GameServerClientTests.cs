using System.Diagnostics;
using DevHost.GameServer;
using Engine;
using Shell.Net;
using Tools.Tests.Packer;

namespace Tools.Tests.GameServer;

// The shell's game client against the local game server, faults included, over loopback.
[Collection(RuntimeCollection.Name)]
public sealed class GameServerClientTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly TestRuntime _runtime = TestRuntime.Start();
    private readonly List<string> _events = [];
    private readonly PyxGameClient _game;

    public GameServerClientTests()
    {
        _game = PyxGameClient.Instance!;
        _game.OnConnectCallback = ok => _events.Add("connect " + ok);
        _game.OnClose = () => _events.Add("close");
        _game.OnGetServerMessage = (bytes, id) => _events.Add($"{id}:{Convert.ToHexString(bytes)}");
    }

    public void Dispose()
    {
        _game.Dispose();
        _runtime.Dispose();
    }

    // Each frame advances the clock by the wall-clock time since the previous one (or not at all when the
    // clock is held). The client's connect limit and the connect notice count frame time: frames racing ahead
    // of the clock would time out a connect that a loaded machine completes a little late.
    private void StepUntil(Func<bool> condition, bool holdClock = false)
    {
        var watch = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            Assert.True(watch.Elapsed < Limit, "timed out; events so far: " + string.Join(", ", _events));
            Thread.Sleep(1);
            var now = watch.Elapsed;
            _runtime.Step(holdClock ? 0f : (float)(now - last).TotalSeconds);
            last = now;
        }
    }

    [Fact]
    public void Split_frames_with_garbage_between_reach_the_scripts_whole_and_in_order()
    {
        byte[][] bodies = [[], [1], [.. Enumerable.Range(0, 300).Select(i => (byte)i)], [0x1C, 0x1C, 0x1C]];
        var script = new GameServerScript
        {
            Greeting = bodies.Select((b, i) => new ScriptedReply((ushort)(i + 1), b)).ToArray(),
            SplitEveryByte = true,
            GarbageBetweenFrames = [0xAA, 0xBB, 0xCC],
        };
        using var server = DevHost.GameServer.GameServer.Start(0, script);

        _game.ConnectToServer("127.0.0.1", server.Port);
        // The clock stands still until the byte-by-byte greeting is in, so a slow server cannot let the
        // half-second connect notice go first.
        StepUntil(() => _events.Count == bodies.Length, holdClock: true);
        StepUntil(() => _events.Count == 1 + bodies.Length);
        _game.SendMessage([0x68, 0x69], 0x0102);
        StepUntil(() => _events.Count == 2 + bodies.Length);

        // Messages go to the scripts as soon as they are drained; the connect notice waits its half second.
        string[] expected = [.. bodies.Select((b, i) => $"{i + 1}:{Convert.ToHexString(b)}"), "connect True", "258:6869"];
        Assert.Equal(expected, _events);
        Assert.Equal(0x0102, Assert.Single(server.Received).MessageId);
        Assert.Equal(1, server.Received[0].MessageIndex);
    }

    [Fact]
    public void Server_closing_at_once_gives_close_then_connect_false()
    {
        using var server = DevHost.GameServer.GameServer.Start(0, new GameServerScript { CloseAfterFrames = 0 });

        _game.ConnectToServer("127.0.0.1", server.Port);
        StepUntil(() => _events.Count == 2);

        Assert.Equal(["close", "connect False"], _events);
        Assert.False(_game.isConnected);
    }

    [Fact]
    public void Server_closing_after_two_frames_ends_with_close()
    {
        using var server = DevHost.GameServer.GameServer.Start(0, new GameServerScript { CloseAfterFrames = 2 });
        _game.ConnectToServer("127.0.0.1", server.Port);
        StepUntil(() => _game.isConnected && _events.Count == 1);

        _game.SendMessage([1], 1);
        _game.SendMessage([2], 2);
        StepUntil(() => _events.Contains("close"));

        Assert.Equal(["connect True", "1:01", "2:02", "close"], _events);
    }
}
