/*
 * Covers calls from the host into Lua functions, through LuaCallback or through delegates made
 * from Lua functions, and what becomes of them when a VM closes. A Lua function's result is
 * converted to the delegate's return type; a failing function or an unfitting result is logged
 * once in Errors and does not throw into the host. The closing tests depend on LuaServer.Main,
 * which the whole process shares, so a second server displaces the first.
 */
using Engine;

namespace LuaBinding.Tests;

public class CallbackTests
{
    [Fact]
    public void Lua_callback_passes_its_table_first()
    {
        using var vm = new LuaVm();
        var r = vm.Server.DoString("local t = { k = 10 } function t.add(self, v) return self.k + v end return t.add, t");
        using var cb = new LuaCallback((LuaFunction)r![0]!, (LuaTable)r[1]!);
        // The table goes in as self ahead of the argument: 10 + 5 = 15. Without a table, below,
        // the argument itself comes first and 4 gives 8.
        Assert.Equal(15L, cb.CallFirst(5));
        using var plain = new LuaCallback((LuaFunction)vm.Server.DoString("return function(v) return v * 2 end")![0]!);
        Assert.Equal(8L, plain.CallFirst(4));
    }

    [Fact]
    public void A_delegate_whose_lua_function_fails_logs_once_and_gives_the_default()
    {
        using var vm = new LuaVm();
        Func<int, int>? f = null;
        // The host action keeps the delegate made from the Lua function, so f is called after the
        // Lua call that created it has returned.
        vm.Server.SetGlobal("keep", new Action<Func<int, int>>(d => f = d));
        vm.Eval("keep(function(x) if x < 0 then error('negative') end return x + 1 end)");
        Assert.Equal(3, f!(2));
        // The error does not reach this caller, who gets default(int); only the log tells it from
        // a real 0.
        Assert.Equal(0, f(-1));
        var e = Assert.Single(vm.Errors);
        Assert.Contains("negative", e);
    }

    [Fact]
    public void Closing_the_vm_from_inside_its_own_call_waits_for_the_call_to_end()
    {
        using var vm = new LuaVm();
        // CloseMain runs while this chunk is still on the VM's stack. The statement after it must
        // still run and return its text; the VM counts as closed only once DoString is back.
        var r = vm.Server.DoString("Test.Closer.CloseMain(); return 'still running'");
        Assert.Equal("still running", r![0]);
        Assert.False(vm.Server.IsLive);
        Assert.Null(LuaServer.Main);
        // A closed VM answers null instead of throwing, and a frame stepped after that must pass
        // too.
        Assert.Null(vm.Server.DoString("return 1"));
        vm.Step();
    }

    [Fact]
    public void A_newer_vm_replaces_the_main_one_and_its_objects_stay_apart()
    {
        using var vm = new LuaVm();
        vm.Server.SetGlobal("o", new SceneObject("old"));
        using var next = new LuaServer();
        // Once the second server is bound, the first is no longer live and its globals read as
        // null.
        next.StartBinding(null, null);
        Assert.False(vm.Server.IsLive);
        Assert.Null(vm.Server.GetGlobal("o"));
        Assert.Equal(true, next.DoString("return o == nil and Engine.SceneObject ~= nil")![0]);
        Assert.True(next.Generation > vm.Server.Generation);
    }

    [Theory]
    [InlineData("return Test.Calc.Apply(function(x) return x * 2 end, 4)", 8L)]
    [InlineData("return Test.Calc.Apply(function(x) return 3.0 end, 4)", 3L)]
    [InlineData("return Test.Calc.Apply(function(x) return '12' end, 4)", 12L)]
    [InlineData("return Test.Looks.AskByte(function() return 255 end)", 255L)]
    [InlineData("return Test.Looks.AskText(function() return 2.5 end)", "2.5")]
    [InlineData("return Test.Looks.AskText(function() return 3 end)", "3")]
    [InlineData("return Test.Looks.AskText(function() end)", "null")]
    [InlineData("return Test.Looks.AskFlag(function() end)", false)]
    public void Lua_results_convert_to_the_delegates_type_as_Lua_converts(string chunk, object expected)
    {
        // Conversion follows the value: 3.0 passes as an int because it is whole, and the numeral
        // '12' becomes 12. A function that returns nothing gives a null text or a false flag.
        using var vm = new LuaVm();
        Assert.Equal(expected, vm.Eval(chunk));
        Assert.Empty(vm.Errors);
    }

    [Theory]
    [InlineData("Test.Calc.Apply(function(x)\n return 'many' end, 4)", "Func<Int32, Int32>", "the string \"many\"")]
    [InlineData("Test.Calc.Apply(function(x)\n return 1.5 end, 4)", "Func<Int32, Int32>", "the number 1.5")]
    [InlineData("Test.Calc.Apply(function(x)\n return {} end, 4)", "Func<Int32, Int32>", "a LuaTable")]
    [InlineData("Test.Calc.Apply(function(x)\n end, 4)", "Func<Int32, Int32>", "nil")]
    [InlineData("Test.Looks.AskByte(function()\n return 256 end)", "Func<Byte>", "the number 256")]
    [InlineData("Test.Looks.AskFlag(function()\n return 1 end)", "Func<Boolean>", "the number 1")]
    public void A_Lua_result_that_does_not_fit_is_logged_once_with_the_delegate_and_the_functions_place(string chunk, string delegateName, string what)
    {
        using var vm = new LuaVm();
        vm.Server.DoString("\n" + chunk, "results");
        var error = Assert.Single(vm.Errors);
        Assert.StartsWith($"[Lua] {delegateName}: the Lua function at results:2 returned {what}", error, StringComparison.Ordinal);
    }
}
