using BenchmarkDotNet.Attributes;
using Engine;
using LuaBinding;
using Shell.LuaHost;

namespace Bench.LuaHost;

/// <summary>
/// 2,500 scene objects with Lua behaviours whose "Update" does nothing. One engine frame with them enabled, the
/// same frame with them disabled (same objects, same Lua heap: the engine's and the binding layer's own per-frame
/// work, its GC step included), and a plain Lua loop calling the same 2,500 functions with their tables. The
/// forwarding cost is the difference of the two frames; compare it with the plain loop.
/// </summary>
[MemoryDiagnoser]
public class ForwardingBenchmarks
{
    private const int Objects = 2500;
    private const string IdleClass = "bench.Idle";

    private DemoScripts _demo = null!;
    private LuaFunction _plainLoop = null!;
    private readonly List<LuaBehaviour> _behaviours = new();

    /// <summary>Whether the 2,500 behaviours are enabled during the run.</summary>
    [Params("enabled", "disabled")]
    public string Behaviours { get; set; } = "enabled";

    [GlobalSetup]
    public void Setup()
    {
        _demo = new DemoScripts(new Dictionary<string, string> { [IdleClass] = "local C = {} function C.Update(self) end return C" });
        var host = _demo.StartHost();
        using var tables = host.Server!.NewTable()!;
        for (int i = 0; i < Objects; i++)
        {
            var b = new SceneObject("idle " + i).AddComponent<LuaBehaviour>();
            tables[(long)(i + 1)] = b.DoFile(IdleClass);
            _behaviours.Add(b);
        }
        host.Server.SetGlobal("benchTables", tables);
        _plainLoop = (LuaFunction)host.DoString("""
            local tables, fns = benchTables, {}
            for i = 1, #tables do fns[i] = tables[i].Update end
            return function() for i = 1, #fns do fns[i](tables[i]) end end
            """)!;
        foreach (var b in _behaviours) b.Enabled = Behaviours == "enabled";
        Runtime.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plainLoop.Dispose();
        _demo.Dispose();
    }

    [Benchmark(Description = "engine frame")]
    public void Frame() => Runtime.Frame();

    [Benchmark(Baseline = true, Description = "plain Lua loop, 2,500 calls")]
    public object? PlainLuaLoop() => _plainLoop.Call();
}
