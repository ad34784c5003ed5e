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
        Assert.Equal(15L, cb.CallFirst(5));
        using var plain = new LuaCallback((LuaFunction)vm.Server.DoString("return function(v) return v * 2 end")![0]!);
        Assert.Equal(8L, plain.CallFirst(4));
    }

    [Fact]
    public void A_delegate_whose_lua_function_fails_logs_once_and_gives_the_default()
    {
        using var vm = new LuaVm();
        Func<int, int>? f = null;
        vm.Server.SetGlobal("keep", new Action<Func<int, int>>(d => f = d));
        vm.Eval("keep(function(x) if x < 0 then error('negative') end return x + 1 end)");
        Assert.Equal(3, f!(2));
        Assert.Equal(0, f(-1));
        var e = Assert.Single(vm.Errors);
        Assert.Contains("negative", e);
    }

    [Fact]
    public void Closing_the_vm_from_inside_its_own_call_waits_for_the_call_to_end()
    {
        using var vm = new LuaVm();
        var r = vm.Server.DoString("Test.Closer.CloseMain(); return 'still running'");
        Assert.Equal("still running", r![0]);
        Assert.False(vm.Server.IsLive);
        Assert.Null(LuaServer.Main);
        Assert.Null(vm.Server.DoString("return 1"));
        vm.Step();
    }

    [Fact]
    public void A_newer_vm_replaces_the_main_one_and_its_objects_stay_apart()
    {
        using var vm = new LuaVm();
        vm.Server.SetGlobal("o", new SceneObject("old"));
        using var next = new LuaServer();
        next.StartBinding(null, null);
        Assert.False(vm.Server.IsLive);
        Assert.Null(vm.Server.GetGlobal("o"));
        Assert.Equal(true, next.DoString("return o == nil and Engine.SceneObject ~= nil")![0]);
        Assert.True(next.Generation > vm.Server.Generation);
    }
}
