/*
 * Checks how long objects shared between the host and Lua live, in both directions: host objects
 * held for Lua userdata, and Lua values held by host references. The tests force a collection on
 * one side and then compare the server's counters, Objects.Count or HeldReferences, with a value
 * read before. Delegates made from Lua functions are covered too, since removing a handler depends
 * on their identity.
 */
using System.Runtime.CompilerServices;
using LuaBinding.Tests.Fixtures;

namespace LuaBinding.Tests;

public class LifetimeTests
{
    [Fact]
    public void One_userdata_per_object_and_gc_releases_the_handle()
    {
        using var vm = new LuaVm();
        var calc = new Calc(3);
        vm.Server.SetGlobal("a", calc);
        vm.Server.SetGlobal("b", calc);
        Assert.Equal(true, vm.Eval("return rawequal(a, b)"));
        int held = vm.Server.Objects.Count;
        // Both globals must go, as either one keeps the shared userdata reachable. Lua runs
        // finalizers in one full cycle and frees the memory in a later one, hence two.
        vm.Eval("a = nil; b = nil; collectgarbage(); collectgarbage()");
        Assert.Equal(held - 1, vm.Server.Objects.Count);
        vm.Server.SetGlobal("c", calc);
        Assert.Equal(3L, vm.Eval("return c.Value"));
    }

    [Fact]
    public void An_object_result_whose_userdata_was_collected_comes_back_in_a_new_one()
    {
        using var vm = new LuaVm();
        Assert.Equal(true, vm.Eval("local c = Test.Calc.Shared; return rawequal(c, c:Self())"));
        int held = vm.Server.Objects.Count;
        vm.Eval("collectgarbage(); collectgarbage()");
        Assert.Equal(held - 1, vm.Server.Objects.Count);
        // The object count returns to its old value because the same host object is entered again
        // under a fresh userdata.
        Assert.Equal(true, vm.Eval("local c = Test.Calc.Shared; return rawequal(c:Self(), c) and c:Self().ReadOnly == 2 * c.Value"));
        Assert.Equal(held, vm.Server.Objects.Count);
    }

    [Fact]
    public void Dropped_references_are_released_by_the_frame_tick()
    {
        using var vm = new LuaVm();
        int before = vm.Server.HeldReferences;
        MakeGarbage(vm.Server, 50);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The finalizers have run, yet the count has not moved: the references are let go only in
        // the step that follows.
        Assert.Equal(before + 50, vm.Server.HeldReferences);
        vm.Step();
        Assert.Equal(before, vm.Server.HeldReferences);
    }

    /// <summary>
    /// Kept out of line so that no table stays reachable from a local or register of the test's own
    /// frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MakeGarbage(LuaServer server, int n)
    {
        for (int i = 0; i < n; i++) _ = server.NewTable();
    }

    [Fact]
    public void Disposed_reference_is_inert()
    {
        using var vm = new LuaVm();
        var t = vm.Server.NewTable()!;
        t.Dispose();
        Assert.False(t.IsAlive);
        Assert.Null(t["x"]);
    }

    [Fact]
    public void Closing_logs_the_references_still_held()
    {
        using var vm = new LuaVm();
        // A second server, closed while vm still lives to collect its log line.
        var server = new LuaServer();
        var kept = server.NewTable();
        server.Dispose();
        Assert.Contains(vm.Lines, l => l.Message.Contains("still holds 1 reference"));
        Assert.False(kept!.IsAlive);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Delegates_are_cached_per_function_so_events_add_and_remove()
    {
        using var vm = new LuaVm();
        var calc = new Calc();
        vm.Server.SetGlobal("c", calc);
        // Both additions convert h; removal finds a handler only if each conversion yields an
        // equal delegate. Two handlers raised with 5 make 10.
        vm.Eval("seen = 0; function h(v) seen = seen + v end; c.Changed = c.Changed + h; c.Changed = c.Changed + h");
        Assert.Equal(2, calc.HandlerCount);
        calc.Raise(5);
        Assert.Equal(10L, vm.Eval("return seen"));
        vm.Eval("c.Changed = c.Changed - h");
        Assert.Equal(1, calc.HandlerCount);
        vm.Eval("c.Changed:Remove(h)");
        Assert.Equal(0, calc.HandlerCount);
        var r = vm.Server.DoString("return pcall(function() c.Changed = h end)");
        Assert.Equal(false, r![0]);
    }

    [Fact]
    public void Delegate_values_combine_and_call_from_lua()
    {
        using var vm = new LuaVm();
        int calls = 0;
        vm.Server.SetGlobal("d", new Action<int>(v => calls += v));
        vm.Eval("d(2); local both = d + function(v) end; both(3)");
        // d(2) adds 2 and both(3) adds 3; the empty Lua function adds nothing.
        Assert.Equal(5, calls);
    }
}
