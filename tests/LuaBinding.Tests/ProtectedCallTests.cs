namespace LuaBinding.Tests;

/// <summary>
/// A call from the host into Lua finds its own results whatever the stack it starts on holds: inside a host member
/// whose frame has no Lua value, one or several, on a coroutine, nested, and from plain host code.
/// </summary>
public class ProtectedCallTests
{
    private const string Three = "Test.Reentry.Target = function(a, b) return a, b, 'three' end\n";

    [Theory]
    [InlineData(Three + "return Test.Reentry.Results", "3:a,2,three")]
    [InlineData(Three + "return Test.Reentry.CallWith(Test.Reentry.Target)", "3:a,2,three")]
    [InlineData(Three + "return Test.Reentry.CallAmong(7, 'y', Test.Reentry.Target, true)", "3:a,2,three (7 y True)")]
    [InlineData(Three + "local ok, r = pcall(function() return Test.Reentry.Results end) return r", "3:a,2,three")]
    [InlineData(Three + "return coroutine.wrap(function() return Test.Reentry.Results end)()", "3:a,2,three")]
    [InlineData(Three + "return coroutine.wrap(function(p, q) local r = Test.Reentry.CallAmong(p, 'q', Test.Reentry.Target, false) return r end)(10, 20)", "3:a,2,three (10 q False)")]
    [InlineData(Three + "local co = coroutine.wrap(function() coroutine.yield(1) return Test.Reentry.Results end) co() return co()", "3:a,2,three")]
    [InlineData("Test.Reentry.Target = function() end return Test.Reentry.Results", "0:")]
    [InlineData("Test.Reentry.Target = function() return nil, nil end return Test.Reentry.Results", "2:nil,nil")]
    [InlineData("Test.Reentry.Target = function(a, b) return a, b end return Test.Reentry.CallWith(function() return Test.Reentry.Results end)", "1:2:a,2")]
    [InlineData("Test.Reentry.Target = function() error('no') end return Test.Reentry.Results .. ' ' .. Test.Reentry.Results", "nil nil")]
    public void A_call_from_inside_a_host_member_gives_its_own_results(string chunk, string expected)
    {
        using var vm = new LuaVm();
        Assert.Equal(expected, vm.Eval(chunk));
        Assert.Equal(expected == "nil nil" ? 2 : 0, vm.Errors.Count);
        // The stack was left as found: the next entry still works.
        Assert.Equal(3L, vm.Eval("return 1 + 2"));
    }

    [Fact]
    public void A_call_from_plain_host_code_gives_every_result_and_leaves_the_stack_as_it_found_it()
    {
        using var vm = new LuaVm();
        using var f = (LuaFunction)vm.Eval("return function(a, b) return a, b, 'three' end")!;
        for (int i = 0; i < 3; i++) Assert.Equal("3:a,2,three", Fixtures.Reentry.Describe(f.Call("a", 2)));
        using var empty = (LuaFunction)vm.Eval("return function() end")!;
        Assert.Equal("0:", Fixtures.Reentry.Describe(empty.Call()));
        Assert.Equal("3:nil,nil,three", Fixtures.Reentry.Describe(f.Call()));
    }
}
