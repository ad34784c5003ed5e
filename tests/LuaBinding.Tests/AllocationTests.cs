using TestSupport;

namespace LuaBinding.Tests;

/// <summary>
/// Lua-to-host calls with integer, number and boolean arguments and results, and writes to the members of a host
/// value a script keeps, must not allocate managed memory.
/// </summary>
public class AllocationTests
{
    [Theory]
    [InlineData("x = Test.Numeric.Four(i, 1.5, true, 2)")]
    [InlineData("x = Test.Numeric.Two(i, 3)")]
    [InlineData("x = Test.Numeric.Flag(true, 0.5)")]
    [InlineData("v.Z = i * 0.5")]
    [InlineData("b.Extents = v")]
    public void A_million_calls_allocate_nothing(string call)
    {
        using var vm = new LuaVm();
        var run = (LuaFunction)vm.Server.DoString(
            "local v, b = Engine.Vector3(1, 2, 3), Engine.Bounds(Engine.Vector3.Zero, Engine.Vector3.One) "
            + $"return function(n) local x for i = 1, n do {call} end return x end")![0]!;
        run.Call(1000);
        // One call's bytes (the call's own arguments and results) are what a million calls may allocate.
        long baseline = SteadyAllocation.Measure(() => run.Call(1));
        long allocated = SteadyAllocation.Measure(() => run.Call(1_000_000), baseline);
        Assert.Equal(baseline, allocated);
    }
}
