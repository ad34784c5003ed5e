/*
 * Checks what the host can learn about the script that called it: the chunk and line as a prefix
 * such as "probe:2: ", or a whole traceback. Scripts run under the chunk name "probe" and call the
 * CallerProbe fixture, which asks on their behalf. Null means that no call of the asked type is
 * under way on this thread, while an empty string means there is a call but no script frame to
 * name.
 */
using LuaBinding.Tests.Fixtures;

namespace LuaBinding.Tests;

public class LuaCallerTests
{
    // Results are kept in locals first: a call in a return statement is a tail call, which leaves no frame behind.
    [Theory]
    [InlineData("local x = 1\nlocal p = Test.Caller.Place()\nreturn p", "probe:2: ")]
    [InlineData("local function f()\n  local p = Test.Caller.Place()\n  return p\nend\nreturn f()", "probe:2: ")]
    [InlineData("local ok, p = pcall(Test.Caller.Place)\nreturn p", "probe:1: ")]
    [InlineData("local co = coroutine.wrap(function()\n  local p = Test.Caller.Place()\n  return p\nend)\nreturn co()", "probe:2: ")]
    [InlineData("local p\nTest.Calc.Apply(function(x)\n  p = Test.Caller.Place()\n  return x\nend, 1)\nreturn p", "probe:3: ")]
    // The tail-calling frame is gone, and no script frame lies outside it.
    [InlineData("return Test.Caller.Place()", "")]
    public void The_place_is_the_scripts_chunk_and_line_that_called(string chunk, string expected)
    {
        using var vm = new LuaVm();
        Assert.Equal(expected, vm.Server.DoString(chunk, "probe")![0]);
        Assert.Empty(vm.Errors);
    }

    [Fact]
    public void The_traceback_is_Luas_own_from_the_calling_line_outward()
    {
        // Each function sits on its own line, so the line number identifies its frame: inner is 1,
        // outer 2 and the chunk's own call 3.
        using var vm = new LuaVm();
        string? text = vm.Server.DoString("""
            local function inner() local t = Test.Caller.Traceback() return t end
            local function outer() local t = inner() return t end
            local t = outer()
            return t
            """, "probe")![0] as string;

        Assert.NotNull(text);
        string[] lines = text.Split('\n');
        Assert.Equal("stack traceback:", lines[0]);
        Assert.StartsWith("\tprobe:1: in ", lines[1]);
        Assert.StartsWith("\tprobe:2: in ", lines[2]);
        Assert.StartsWith("\tprobe:3: in ", lines[3]);
        // The frames of the binding itself must not show up in what a script author reads.
        Assert.DoesNotContain(lines, l => l.Contains("LuaBinding", StringComparison.Ordinal));
    }

    [Fact]
    public void Host_code_has_no_script_caller()
    {
        using var vm = new LuaVm();
        Assert.Null(vm.Eval("return Test.Caller.PlaceOfAnotherType()"));
        Assert.Null(vm.Eval("return Test.Caller.PlaceFromAnotherThread()"));
        // Asked straight from the test, with a VM open but no script running.
        Assert.Null(LuaCaller.Place(typeof(CallerProbe)));
        Assert.Null(LuaCaller.Traceback(typeof(CallerProbe)));
        Assert.Empty(vm.Errors);
    }

    [Fact]
    public void Asking_leaves_the_callers_stack_as_it_was()
    {
        using var vm = new LuaVm();
        // A value left on the stack would show as a changed local or as a second result, which
        // select('#') counts.
        Assert.Equal(true, vm.Eval("""
            local a, b = 'a', 'b'
            local p, t = Test.Caller.Place(), Test.Caller.Traceback()
            return a == 'a' and b == 'b' and p ~= nil and t ~= nil and select('#', Test.Caller.Place()) == 1
            """));
    }
}
