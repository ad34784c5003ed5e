using LuaBinding.Exposure;

namespace Bench.Lua;

/// <summary>The host class both bindings call in the benchmarks.</summary>
[LuaClass("Bench.Calc")]
public class BenchCalc
{
    public static int Add(int a, int b) => a + b;

    public int Value { get; set; } = 7;
}
