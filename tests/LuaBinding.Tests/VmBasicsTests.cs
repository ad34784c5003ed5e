/*
 * Runs short Lua chunks in a LuaVm that each test creates for itself, and checks what reaches the
 * host. Code goes in through vm.Server or vm.Eval, and results come back as host values. A Lua
 * error is read from vm.Errors or vm.Lines, not caught as an exception. The VM is disposed when
 * its test ends, so functions and tables taken from it are used before then.
 */
namespace LuaBinding.Tests;

public class VmBasicsTests
{
    [Fact]
    public void DoString_gives_results_in_host_form()
    {
        using var vm = new LuaVm(bind: false);
        // A Lua integer arrives as long and a float as double. The trailing nil keeps its place,
        // so five returned values give an array of five.
        var r = vm.Server.DoString("return 1, 2.5, 'x', true, nil");
        Assert.NotNull(r);
        Assert.Equal(new object?[] { 1L, 2.5, "x", true, null }, r);
    }

    [Fact]
    public void Lua_error_is_logged_once_with_traceback_and_gives_null()
    {
        using var vm = new LuaVm(bind: false);
        Assert.Null(vm.Server.DoString("local function f() error('boom') end f()"));
        var errors = vm.Errors;
        Assert.Single(errors);
        Assert.Contains("boom", errors[0]);
        Assert.Contains("stack traceback", errors[0]);
    }

    [Fact]
    public void Function_reference_calls_and_becomes_inert_when_vm_is_replaced()
    {
        using var vm = new LuaVm(bind: false);
        vm.Server.DoString("function add(a, b) return a + b end");
        var add = vm.Server.GetFunction("add");
        Assert.NotNull(add);
        Assert.Equal(5L, add.CallFirst(2, 3));
        // Creating a second server makes it LuaServer.Main and ends the first one's references. A
        // call through such a reference gives null and logs nothing.
        using (var next = new LuaServer())
        {
            Assert.False(add.IsAlive);
            Assert.Null(add.Call(1, 2));
            Assert.Same(next, LuaServer.Main);
        }
        Assert.Empty(vm.Errors);
    }

    [Fact]
    public void Table_raw_access_from_host()
    {
        using var vm = new LuaVm(bind: false);
        using var t = vm.Server.NewTable()!;
        t["a"] = 1;
        t[1] = "one";
        vm.Server.SetGlobal("T", t);
        Assert.Equal(true, vm.Eval("return T.a == 1 and T[1] == 'one'"));
        Assert.Equal(1L, t["a"]);
        // Length covers the sequence part: index 1 counts, the key 'a' does not.
        Assert.Equal(1, t.Length);
    }

    [Fact]
    public void Table_entries_arrays_and_same_value()
    {
        using var vm = new LuaVm(bind: false);
        var r = vm.Server.DoString("local t = { 'a', 'b', x = 1 } return t, t")!;
        var a = (LuaTable)r[0]!;
        var b = (LuaTable)r[1]!;
        Assert.Equal(new object?[] { "a", "b" }, a.ToArray());
        // Entries has the two array items and the pair x = 1, three in total, while ToArray stops
        // at the sequence 'a', 'b'.
        Assert.Equal(3, a.Entries().Count);
        Assert.True(a.SameValue(b));
        Assert.Null(a.GetFunction("x"));
        Assert.Throws<ArgumentException>(() => a.Set(double.NaN, 1));
    }

    [Fact]
    public void Globals_by_dotted_name()
    {
        using var vm = new LuaVm(bind: false);
        vm.Eval("a = { b = { f = function() return 7 end } }");
        Assert.Equal(7L, vm.Server.GetFunction("a.b.f")!.CallFirst());
        // The lookup walks the name part by part. a.nope is nil, so the walk ends in null instead
        // of an error for indexing nil.
        Assert.Null(vm.Server.GetGlobal("a.nope.f"));
        Assert.Null(vm.Server.DoString(""));
    }

    [Fact]
    public void Errors_in_lua_finalizers_reach_the_log_as_warnings()
    {
        using var vm = new LuaVm(bind: false);
        vm.Eval("setmetatable({}, { __gc = function() error('failed in gc') end }); collectgarbage(); collectgarbage()");
        Assert.Contains(vm.Lines, l => l.Level == Engine.LogLevel.Warning && l.Message.Contains("failed in gc"));
        vm.Eval("warn('@on'); warn('two ', 'parts')");
        Assert.Contains(vm.Lines, l => l.Message == "[Lua] warning: two parts");
        Assert.DoesNotContain(vm.Lines, l => l.Message.Contains("@on"));
    }

    [Fact]
    public void The_frame_tick_collects_garbage_in_steps_without_a_full_collection()
    {
        using var vm = new LuaVm(bind: false);
        // With Lua's own allocation-driven collector stopped, only the frame tick's steps can collect.
        vm.Eval("collectgarbage('incremental'); collectgarbage('stop')");
        // The tables are unreachable as soon as setmetatable returns, and each finalizer adds one,
        // so collected reaches 200 when the last table has been finalized.
        vm.Eval("collected = 0; for i = 1, 200 do setmetatable({ string.rep('x', 100) }, { __gc = function() collected = collected + 1 end }) end");
        // Frames that allocate nothing in Lua: the steps still finish the cycle the garbage started.
        vm.Step(2000);
        Assert.Equal(200L, vm.Eval("return collected"));
    }
}
