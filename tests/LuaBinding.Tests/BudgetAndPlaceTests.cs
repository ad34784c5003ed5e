/*
 * Checks how a VM reports errors that Lua raises by itself, such as running out of memory or
 * stack, and that it stays usable afterwards. An uncaught error lands in the VM's Errors with
 * chunk name and line, while one caught by pcall reaches only the script.
 */
namespace LuaBinding.Tests;

public class BudgetAndPlaceTests
{
    [Fact]
    public void Past_the_memory_budget_the_script_gets_Luas_memory_error_with_its_place_and_the_VM_goes_on()
    {
        using var vm = new LuaVm();
        Assert.Equal(1L << 30, vm.Server.MemoryBudget);
        vm.Server.MemoryBudget = 256L << 20;

        vm.Server.DoString("t = {}\nfor i = 1, 24 do t[i] = string.rep('x', 64 * 1024 * 1024) end", "budget");

        Assert.Equal("[Lua] budget:2: not enough memory", Assert.Single(vm.Errors));
        Assert.InRange(vm.Server.MemoryInUse, 1, 256L << 20);
        // Dropping the table and collecting must give the memory back to the budget, which the
        // bound of 16 MiB below confirms.
        Assert.Equal(2L, vm.Eval("t = nil collectgarbage() return 1 + 1"));
        Assert.InRange(vm.Server.MemoryInUse, 1, 16L << 20);
    }

    [Fact]
    public void A_script_can_catch_the_memory_error_itself()
    {
        using var vm = new LuaVm();
        vm.Server.MemoryBudget = 64L << 20;
        // A single 128 MiB string exceeds the 64 MiB budget at once. The script receives the bare
        // message, without a place.
        Assert.Equal("not enough memory", vm.Eval("local ok, e = pcall(string.rep, 'x', 128 * 1024 * 1024) return e"));
        Assert.Empty(vm.Errors);
    }

    // Errors Lua raises without a place of their own are logged with the script's line, like every other.
    [Theory]
    [InlineData("local function f()\n  local r = Test.Calc.Apply(function(x) local v = f() return v end, 1)\n  return r\nend\nf()", "place:2: C stack overflow")]
    [InlineData("local co = coroutine.wrap(function()\n  Test.Calc.Apply(function(x) coroutine.yield() return 1 end, 1)\nend)\nco()", "place:2: attempt to yield across a C-call boundary")]
    [InlineData("local co = coroutine.wrap(function()\n  Test.Calc.Apply(coroutine.yield, 1)\nend)\nco()", "place:2: attempt to yield across a C-call boundary")]
    [InlineData("local function f() return f() + 1 end\nf()", "place:1: stack overflow")]
    public void Errors_raised_inside_host_calls_name_the_scripts_place(string chunk, string start)
    {
        using var vm = new LuaVm();
        vm.Server.DoString(chunk, "place");
        var error = Assert.Single(vm.Errors);
        Assert.StartsWith("[Lua] " + start, error, StringComparison.Ordinal);
    }
}
