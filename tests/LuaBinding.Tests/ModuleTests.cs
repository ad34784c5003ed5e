/*
 * Covers how scripts load modules: require and DoFile both get their source from the loader that
 * LuaVm builds over a dictionary, not from files. The tests check caching, byte order marks, error
 * reports and the removal of library functions that reach native code or processes.
 */
namespace LuaBinding.Tests;

public class ModuleTests
{
    /// <summary>
    /// The counter module raises a Lua global on each run, so count tells how often its body ran in
    /// that VM.
    /// </summary>
    private static readonly Dictionary<string, string> Modules = new()
    {
        ["counter"] = "count = (count or 0) + 1; return { n = count }",
        ["bom"] = "\uFEFFreturn 'no mark'",
        ["broken"] = "return (",
        ["needs"] = "return require('counter').n",
    };

    [Fact]
    public void Require_runs_once_DoFile_runs_afresh()
    {
        using var vm = new LuaVm(modules: Modules);
        Assert.Equal(true, vm.Eval("local a = require('counter'); local b = require('counter'); return rawequal(a, b) and count == 1"));
        // DoFile skips the cache that require fills: require ran the body once, so these two runs
        // give 2 and 3, while a later require still returns the cached table with 1.
        var first = (LuaTable)vm.Server.DoFile("counter")![0]!;
        var second = (LuaTable)vm.Server.DoFile("counter")![0]!;
        Assert.Equal(2L, first["n"]);
        Assert.Equal(3L, second["n"]);
        Assert.Equal(1L, vm.Eval("return require('counter').n"));
    }

    [Fact]
    public void Byte_order_mark_is_stripped()
    {
        using var vm = new LuaVm(modules: Modules);
        Assert.Equal("no mark", vm.Eval("return require('bom')"));
        Assert.Equal("no mark", vm.Server.DoFile("bom")![0]);
    }

    [Fact]
    public void Missing_and_broken_modules_are_reported()
    {
        using var vm = new LuaVm(modules: Modules);
        Assert.Null(vm.Server.DoFile("absent"));
        // The source stops after an open bracket, so it fails to compile and not at run time. Both
        // calls return null and log one error, in call order.
        Assert.Null(vm.Server.Require("broken"));
        Assert.Equal(2, vm.Errors.Count);
        Assert.Contains("absent", vm.Errors[0]);
        Assert.Contains("broken", vm.Errors[1]);
    }

    [Fact]
    public void Require_never_reads_the_disk()
    {
        string folder = Path.Combine(Path.GetTempPath(), "lua-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "ondisk.lua"), "return 'from disk'");
        // The current directory belongs to the whole process, so it is saved here and put back in
        // the finally block.
        string old = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = folder;
            using var vm = new LuaVm(modules: Modules);
            // Points Lua's usual search path at a folder that does contain ondisk.lua, so the
            // refusal shows that the path is not consulted.
            vm.Eval("package.path = './?.lua'");
            var r = vm.Server.DoString("return pcall(require, 'ondisk')");
            Assert.Equal(false, r![0]);
            Assert.Contains("no module 'ondisk' in the host loader", (string)r[1]!);
            // Standard Lua has four searchers, including ones for Lua files and C libraries on
            // disk; two remain here.
            Assert.Equal(2L, vm.Eval("return #package.searchers"));
        }
        finally
        {
            // Restored before the delete, since Windows will not remove a directory that is some
            // process's current one.
            Environment.CurrentDirectory = old;
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("package.loadlib")]
    [InlineData("os.execute")]
    [InlineData("io.popen")]
    public void Native_and_process_functions_are_removed(string name)
    {
        using var vm = new LuaVm();
        Assert.Equal(true, vm.Eval($"return {name} == nil"));
    }
}
