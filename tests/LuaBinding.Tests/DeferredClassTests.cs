/*
 * Checks that binding a class table on demand cannot be noticed by a script or by the host. The
 * theories send one chunk through FirstUse, which runs it in an untouched VM, and through
 * AfterUse, which reads members beforehand in a VM of its own, and then compare values or error
 * texts. The facts cover what that comparison leaves open: the identity of the table, and access
 * from the host with no script run first.
 */
namespace LuaBinding.Tests;

/// <summary>
/// A class table's members are bound on its first use. Whatever that first use is, a script sees what it sees on a
/// table already in use: each chunk runs in a VM where it is the first to touch the class and in one where the
/// class was touched before, and both give the same results.
/// </summary>
public class DeferredClassTests
{
    /// <summary>
    /// The rows differ in what touches the class first: a static call, a constructor call, a write,
    /// a member reached through Test.Advanced, pairs, or an enum read. In the rawget row the read
    /// of Missing comes first and must bind the members, because rawget skips metamethods and could
    /// not trigger it.
    /// </summary>
    [Theory]
    [InlineData("return Test.Calc.Add(2, 3)", 5L)]
    [InlineData("return Test.Calc(3).Value", 3L)]
    [InlineData("return Test.Calc.New(4).Value", 4L)]
    [InlineData("Test.Calc.Counter = 6; return Test.Calc.Counter", 6L)]
    [InlineData("return Test.Advanced.Add(1, 2)", 3L)]
    [InlineData("return Test.Advanced().Kind", "advanced")]
    [InlineData("local n = 0; for k, v in pairs(Test.Calc) do if (k == 'Add' or k == 'New') and type(v) == 'function' then n = n + 1 end end; return n", 2L)]
    [InlineData("return Test.Calc.Missing == nil and rawget(Test.Calc, 'Add') ~= nil", true)]
    [InlineData("return Test.Shade.On - Test.Shade.Off", 3L)]
    public void A_first_use_sees_the_bound_class(string chunk, object expected)
    {
        Assert.Equal(expected, FirstUse(chunk));
        Assert.Equal(expected, AfterUse(chunk));
    }

    [Theory]
    [InlineData("Test.Calc.Title = 'x'", "chunk:2: Test.Calc.Title is read-only")]
    [InlineData("Test.Calc.Nope = 1", "chunk:2: Test.Calc has no member 'Nope'")]
    [InlineData("local v = Test.Calc.Add('a', 1)", "chunk:2: Test.Calc.Add: bad argument #1")]
    [InlineData("local v = Test.Calc.Throw('boom')", "chunk:2: Test.Calc.Throw: InvalidOperationException: boom")]
    [InlineData("local v = Test.Calc(1, 2, 3)", "chunk:2: Test.Calc.New: no overload takes 3 arguments")]
    public void A_first_use_fails_as_a_bound_class_does_and_at_the_script_line(string statement, string message)
    {
        string chunk = "local ok, e = pcall(function()\n" + statement + "\nend); return e";
        var first = Assert.IsType<string>(FirstUse(chunk));
        Assert.StartsWith(message, first);
        // The check above covers the start of the message; this one compares the whole text with
        // that of a class already in use.
        Assert.Equal(AfterUse(chunk), first);
    }

    [Fact]
    public void A_class_table_keeps_its_identity_and_type_through_its_first_use()
    {
        using var vm = new LuaVm();
        // The table is held in t before a member is read. If binding replaced it, t would no
        // longer be rawequal to Test.Calc, and its type could differ.
        var r = vm.Server.DoString("""
            local t = Test.Calc
            local before = typeof(t)
            local _ = t.Answer
            return rawequal(t, Test.Calc), before == typeof(Test.Calc), Test.Calc.Pick(Test.Calc())
            """);
        Assert.Equal([true, true, "calc"], r!);
        Assert.Empty(vm.Errors);
    }

    [Fact]
    public void The_host_reads_members_of_a_class_no_script_touched()
    {
        using var vm = new LuaVm();
        // GetGlobal follows the dotted path itself, so this read is the first use of Test.Calc.
        // Below, Get and Entries must likewise find the members of Test.Advanced.
        Assert.IsType<LuaFunction>(vm.Server.GetGlobal("Test.Calc.Add"));
        var calc = Assert.IsType<LuaTable>(vm.Server.GetGlobal("Test.Advanced"));
        Assert.IsType<LuaFunction>(calc.Get("New"));
        Assert.Contains(calc.Entries(), e => e.Key is "Add");
    }

    private static object? FirstUse(string chunk)
    {
        using var vm = new LuaVm();
        return vm.Eval(chunk);
    }

    private static object? AfterUse(string chunk)
    {
        using var vm = new LuaVm();
        // The local keeps just the first value, but Lua evaluates all three expressions, so each
        // of the three tables has a member read before the chunk runs.
        vm.Eval("local _ = Test.Calc.Answer, Test.Advanced.Answer, Test.Shade.On");
        return vm.Eval(chunk);
    }
}
