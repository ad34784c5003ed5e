using Bench.Assets;
using BenchmarkDotNet.Attributes;
using Engine;
using Shell.Core.Assets;

namespace Bench.Lua;

/// <summary>
/// A typed asset load through the archive manager from Lua (the type named by its class table) beside the same
/// call from C#: 1,000 loads of loaded templates per invocation, no reference counted. Ratio = Lua / C#.
/// Beside them, the floor of any Lua-to-host call: a bare C function (written in C#) that returns its first
/// argument, called from the same kind of Lua loop with one integer and with the load's four arguments; and the
/// same behind the Lua wrapper of the layer's form (host errors come back as a marker that Lua code raises, since
/// a Lua error must never unwind managed frames), the floor of a call through this layer's design.
/// </summary>
[MemoryDiagnoser]
public class LuaTypedLoadBenchmarks
{
    private const int Loop = 1000;
    private TestRuntime? _runtime;
    private LuaBinding.LuaServer? _server;
    private LuaBinding.LuaFunction? _fromLua;
    private BarePCall? _floorOneArgument;
    private BarePCall? _floorLoadArguments;
    private BarePCall? _floorWrapped;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Start();
        Log.EchoToConsole = false;
        BenchArchive.Write(["hero"], childrenEach: 3);
        AssetBundleManager.LoadAsset(BenchArchive.Name, "hero", typeof(SceneObject));
        _server = new LuaBinding.LuaServer();
        _server.StartBinding(null, null);
        _fromLua = (LuaBinding.LuaFunction)_server.DoString(
            $"local M, T = AssetBundleManager, Engine.SceneObject return function() local a for i = 1, {Loop} do a = M.LoadAsset('{BenchArchive.Name}', 'hero', T, false) end return a end")![0]!;
        _floorOneArgument = EchoFunction.Loop($"return function() local a for i = 1, {Loop} do a = echo(i) end return a end");
        _floorLoadArguments = EchoFunction.Loop(
            $"local T = {{}} return function() local a for i = 1, {Loop} do a = echo('{BenchArchive.Name}', 'hero', T, false) end return a end");
        _floorWrapped = EchoFunction.Loop(
            "local MARK, raw = {}, echo local function raise(e) error(e, 0) end " +
            "local M = { LoadAsset = function(...) local r, e = raw(...) if r == MARK then raise(e) end return r end } " +
            $"local T = {{}} return function() local a for i = 1, {Loop} do a = M.LoadAsset('{BenchArchive.Name}', 'hero', T, false) end return a end");
        // A floor that failed (a nil call, an error raised) would time the error path instead.
        foreach (var floor in new[] { _floorOneArgument, _floorLoadArguments, _floorWrapped })
            if (floor.Call() != 0) throw new InvalidOperationException("a floor's Lua loop failed");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _floorWrapped?.Dispose();
        _floorLoadArguments?.Dispose();
        _floorOneArgument?.Dispose();
        _server?.Dispose();
        _runtime?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Loop)]
    public object? LoadAsset_FromLua() => _fromLua!.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = Loop)]
    public object? LoadAsset_FromCSharp()
    {
        object? a = null;
        for (int i = 0; i < Loop; i++) a = AssetBundleManager.LoadAsset(BenchArchive.Name, "hero", typeof(SceneObject), false);
        return a;
    }

    [Benchmark(OperationsPerInvoke = Loop)]
    public int CrossingFloor_OneArgument() => _floorOneArgument!.Call();

    [Benchmark(OperationsPerInvoke = Loop)]
    public int CrossingFloor_LoadArguments() => _floorLoadArguments!.Call();

    [Benchmark(OperationsPerInvoke = Loop)]
    public int CrossingFloor_LoadArgumentsWrapped() => _floorWrapped!.Call();
}
