using TestSupport;

namespace LuaBinding.Tests;

/// <summary>Lua-to-host calls with integer, number and boolean arguments and results must not allocate managed memory.</summary>
public class AllocationTests
{
    [Theory]
    [InlineData("Test.Numeric.Four(i, 1.5, true, 2)")]
    [InlineData("Test.Numeric.Two(i, 3)")]
    [InlineData("Test.Numeric.Flag(true, 0.5)")]
    public void A_million_calls_allocate_nothing(string call)
    {
        using var vm = new LuaVm();
        var run = (LuaFunction)vm.Server.DoString($"return function(n) local x for i = 1, n do x = {call} end return x end")![0]!;
        run.Call(1000);
        // One call's bytes (the call's own arguments and results) are what a million calls may allocate.
        long baseline = SteadyAllocation.Measure(() => run.Call(1));
        long allocated = SteadyAllocation.Measure(() => run.Call(1_000_000), baseline);
        Assert.Equal(baseline, allocated);
    }
}
