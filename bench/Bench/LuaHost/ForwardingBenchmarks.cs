using BenchmarkDotNet.Attributes;
using Engine;
using LuaBinding;
using Shell.LuaHost;

namespace Bench.LuaHost;

/// <summary>
/// 2,500 scene objects with Lua behaviours whose "Update" does nothing. One engine frame with them enabled, the
/// same frame with them disabled (same objects, same Lua heap: the engine's and the binding layer's own per-frame
/// work, its GC step included), and a plain Lua loop calling the same 2,500 functions with their tables. The
/// forwarding cost is the difference of the two frames; compare it with the plain loop. All three run in this one
/// process (each case builds the same 2,500 objects afresh on its own thread, the runtime's main thread), so the
/// loop and the frames are not compared across processes.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class ForwardingBenchmarks
{
    private const int Objects = 2500;
    private const string IdleClass = "bench.Idle";

    private Fixture? _fixture;

    private sealed class Fixture : IDisposable
    {
        public readonly DemoScripts Demo;
        public readonly LuaFunction PlainLoop;
        public readonly List<LuaBehaviour> Behaviours = new();

        public Fixture()
        {
            Demo = new DemoScripts(new Dictionary<string, string> { [IdleClass] = "local C = {} function C.Update(self) end return C" });
            var host = Demo.StartHost();
            using var tables = host.Server!.NewTable()!;
            for (int i = 0; i < Objects; i++)
            {
                var b = new SceneObject("idle " + i).AddComponent<LuaBehaviour>();
                tables[(long)(i + 1)] = b.DoFile(IdleClass);
                Behaviours.Add(b);
            }
            host.Server.SetGlobal("benchTables", tables);
            PlainLoop = (LuaFunction)host.DoString("""
                local tables, fns = benchTables, {}
                for i = 1, #tables do fns[i] = tables[i].Update end
                return function() for i = 1, #fns do fns[i](tables[i]) end end
                """)!;
        }

        public void Enable(bool enabled)
        {
            foreach (var b in Behaviours) b.Enabled = enabled;
            Runtime.Frame();
        }

        public void Dispose()
        {
            PlainLoop.Dispose();
            Demo.Dispose();
        }
    }

    private Fixture Shared => _fixture!;

    [GlobalSetup(Target = nameof(FrameEnabled))]
    public void EnableAll() => (_fixture = new Fixture()).Enable(true);

    [GlobalSetup(Targets = [nameof(FrameDisabled), nameof(PlainLuaLoop)])]
    public void DisableAll() => (_fixture = new Fixture()).Enable(false);

    [GlobalCleanup]
    public void Cleanup() => _fixture?.Dispose();

    [Benchmark(Description = "engine frame, 2,500 enabled")]
    public void FrameEnabled() => Runtime.Frame();

    [Benchmark(Description = "engine frame, 2,500 disabled")]
    public void FrameDisabled() => Runtime.Frame();

    [Benchmark(Baseline = true, Description = "plain Lua loop, 2,500 calls")]
    public object? PlainLuaLoop() => Shared.PlainLoop.Call();
}
