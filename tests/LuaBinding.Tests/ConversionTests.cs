/*
 * Checks how values change form between Lua and the host: byte strings, integers, enums, tables,
 * arrays, value types and class tables. Each test starts its own LuaVm and disposes it, so globals
 * set in one do not reach another. Values go in through SetGlobal, function arguments or script
 * literals, and come back as script results or through a delegate that stores what it was given.
 * Conversion failures are caught by pcall inside the script and examined as text.
 */
using LuaBinding.Tests.Fixtures;

namespace LuaBinding.Tests;

public class ConversionTests
{
    /// <summary>
    /// Empty, all zeros, a zero in the middle, bytes that are not valid UTF-8, and all 256 values:
    /// a crossing that stopped at a zero or decoded text would change at least one of them.
    /// </summary>
    public static TheoryData<byte[]> ByteStrings => new()
    {
        Array.Empty<byte>(),
        new byte[] { 0, 0, 0 },
        new byte[] { 0x61, 0x00, 0x62 },
        new byte[] { 0xFF, 0xFE, 0xC3, 0x28, 0x80 },
        Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(),
    };

    [Theory]
    [MemberData(nameof(ByteStrings))]
    public void Byte_arrays_cross_as_exact_strings(byte[] data)
    {
        using var vm = new LuaVm();
        byte[]? seen = null;
        vm.Server.SetGlobal("sink", new Action<byte[]>(b => seen = b));
        // The data crosses four times: in as the argument, through Echo and back, then out to
        // sink. Returning #r adds Lua's own count of the bytes, so a wrong length shows even apart
        // from the content.
        var fn = (LuaFunction)vm.Server.DoString("return function(b) local r = Test.Calc.Echo(b); sink(r); return #r end")![0]!;
        Assert.Equal((long)data.Length, fn.CallFirst(data));
        Assert.Equal(data, seen);
        Assert.Empty(vm.Errors);
    }

    /// <summary>
    /// 2147483647 and 255 are the highest values Narrow and Small take. A float such as 3.0 passes
    /// because it has an exact integer value.
    /// </summary>
    [Theory]
    [InlineData("return Test.Calc.Narrow(2147483647)", 2147483647L)]
    [InlineData("return Test.Calc.Wide(math.maxinteger)", long.MaxValue)]
    [InlineData("return Test.Calc.Narrow(3.0)", 3L)]
    [InlineData("return Test.Calc.Small(255)", 255L)]
    // A numeral string converts as Lua's own functions convert it (string.rep('x', '3') works).
    [InlineData("return Test.Calc.Narrow('12')", 12L)]
    [InlineData("return Test.Calc.Narrow(' 0x10 ')", 16L)]
    [InlineData("return Test.Calc.Narrow('3.0')", 3L)]
    public void Integers_in_range_pass(string chunk, long expected)
    {
        using var vm = new LuaVm();
        Assert.Equal(expected, vm.Eval(chunk));
    }

    /// <summary>
    /// The first four rows lie one step outside the limits. '1.5' is a numeral, so it fails for its
    /// fraction, while 'twelve' is no number at all and is reported by its type. The element in the
    /// Sum error is counted from one, as in Lua.
    /// </summary>
    [Theory]
    [InlineData("Test.Calc.Narrow(2147483648)", "out of range")]
    [InlineData("Test.Calc.Narrow(-2147483649)", "out of range")]
    [InlineData("Test.Calc.Small(256)", "out of range")]
    [InlineData("Test.Calc.Small(-1)", "out of range")]
    [InlineData("Test.Calc.Narrow(1.5)", "no integer representation")]
    [InlineData("Test.Calc.Narrow('twelve')", "number expected, got string")]
    [InlineData("Test.Calc.Narrow('1.5')", "no integer representation")]
    [InlineData("Test.Calc.Narrow(true)", "number expected, got boolean")]
    [InlineData("Test.Calc.Sum({1, 'x'})", "element 2")]
    [InlineData("Test.Calc.Flip('Medium')", "not a value of Shade")]
    public void Conversion_errors_name_the_member(string call, string detail)
    {
        using var vm = new LuaVm();
        // pcall turns the error into a result of the chunk, which is why the VM's error list must
        // stay empty below.
        var r = vm.Server.DoString($"local ok, e = pcall(function() return {call} end); return ok, e");
        Assert.Equal(false, r![0]);
        string message = (string)r[1]!;
        Assert.Contains("Test.Calc.", message);
        Assert.Contains(detail, message);
        Assert.Empty(vm.Errors);
    }

    [Fact]
    public void Enums_are_tables_of_integers_and_results_are_integers()
    {
        using var vm = new LuaVm();
        Assert.Equal(true, vm.Eval("return Test.Shade.Off == 0 and Test.Shade.On == 3 and math.type(Test.Calc.Flip(7)) == 'integer'"));
    }

    [Fact]
    public void Tables_become_arrays_lists_and_dictionaries()
    {
        using var vm = new LuaVm();
        object? seen = null;
        // The delegate's parameter type decides what the table becomes: { a = {1, 2}, b = {} }
        // arrives with "a" as a two-element int array and "b" as an empty one.
        vm.Server.SetGlobal("take", new Action<Dictionary<string, int[]>>(d => seen = d));
        vm.Eval("take({ a = {1, 2}, b = {} })");
        var d = Assert.IsType<Dictionary<string, int[]>>(seen);
        Assert.Equal(new[] { 1, 2 }, d["a"]);
        Assert.Empty(d["b"]);
    }

    [Fact]
    public void Host_arrays_index_from_zero_with_length()
    {
        using var vm = new LuaVm();
        vm.Server.SetGlobal("arr", new[] { 10, 20, 30 });
        Assert.Equal(true, vm.Eval("return arr[0] == 10 and arr[2] == 30 and #arr == 3"));
        // Index 3 is one past the end. It must raise an error, where a Lua table would give nil.
        var r = vm.Server.DoString("return pcall(function() return arr[3] end)");
        Assert.Equal(false, r![0]);
    }

    [Fact]
    public void Value_types_are_copies_with_writable_fields()
    {
        using var vm = new LuaVm();
        // Writing X = 4 changes the script's own copy: 4 + 2 gives 6.
        Assert.Equal(6.0, vm.Eval("local v = Engine.Vector3(1, 2, 3); v.X = 4; return v.X + v.Y"));
        // A setter that works on other fields must reach the kept value too: a size of 4 leaves
        // extents of 2.
        Assert.Equal(2.0, vm.Eval("local b = Engine.Bounds(Engine.Vector3.Zero, Engine.Vector3.One); b.Size = Engine.Vector3(4, 4, 4); return b.Extents.X"));
        // The assignment to Position copies v, so the later v.X = 9 leaves the transform at 1.
        Assert.Equal(1.0, vm.Eval("local t = Engine.SceneObject('t').Transform; local v = Engine.Vector3(1, 2, 3); t.Position = v; v.X = 9; return t.Position.X"));
        Assert.Equal(true, vm.Eval("local a = Engine.Vector3(1, 2, 3); local b = a + Engine.Vector3.One; return b.Z == 4 and a == Engine.Vector3(1, 2, 3)"));
    }

    [Fact]
    public void Every_class_table_converts_to_its_own_type()
    {
        using var vm = new LuaVm();
        // Walks a dotted name from _G one part at a time, so "Test.Calc" is read as _G.Test and
        // then its Calc.
        var typeOf = (LuaFunction)vm.Server.DoString("return function(name) local t = _G for part in name:gmatch('[^.]+') do t = t[part] end return typeof(t) end")![0]!;
        int seen = 0;
        // Over a hundred classes: the lookup by table grows a few times while they bind.
        foreach (var c in Exposure.LuaClassCatalog.All().Where(c => !c.Type.IsEnum))
        {
            // Classes without a table under their name are skipped; the count after the loop keeps
            // the test from passing with hardly anything compared.
            if (vm.Server.GetGlobal(c.LuaName) is not LuaTable) continue;
            Assert.Same(c.Type, typeOf.CallFirst(c.LuaName));
            seen++;
        }
        Assert.True(seen > 100, $"only {seen} class tables");
        Assert.Empty(vm.Errors);
    }

    [Fact]
    public void A_class_table_a_script_drops_stays_the_only_table_of_its_type()
    {
        using var vm = new LuaVm();
        // Once nothing but the binding holds the class table, fresh tables take the memory Lua frees; none of them
        // may pass for the class.
        var r = vm.Server.DoString("""
            Test.Calc = nil
            collectgarbage(); collectgarbage()
            for round = 1, 20 do
              local tables = {}
              for i = 1, 1000 do tables[i] = {} end
              for i = 1, 1000 do
                if pcall(typeof, tables[i]) then return 'a fresh table passed for a class' end
              end
              tables = nil
              collectgarbage()
            end
            local ok, e = pcall(typeof, {})
            return e
            """);
        // The script returns early with another text if typeof accepts a fresh table, so this one
        // check covers the loop as well as the final call.
        Assert.Contains("class table or type expected, got a table that is no class", (string)r![0]!);
    }
}
