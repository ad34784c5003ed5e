/*
 * Checks which host members scripts can reach and which overload a call selects. Each row is a
 * chunk run in a fresh LuaVm, with its result compared to a constant; most tests also require an
 * empty error list. Lua integers come back as long and floats as double, which is why 5L stands
 * beside 1.5.
 */
namespace LuaBinding.Tests;

public class ExposureTests
{
    /// <summary>
    /// The Join and Total rows fix the rules for params arrays. No arguments make an empty array,
    /// so Total() is 0. A lone table is taken as the whole array, so { 1, 2, 3 } gives 6. An
    /// overload with matching fixed parameters wins over params: Join('-', 1, 2) gives "exact 3",
    /// while the same numbers in a table give "1-2".
    /// </summary>
    [Theory]
    [InlineData("local c = Test.Calc(5); return c:Describe('v=')", "v=5")]
    [InlineData("return Test.Looks.Describe(Test.Calc(2), 'static ')", "static 2")]
    [InlineData("return Test.Calc(1).Secret == nil", true)]
    [InlineData("local o = Engine.SceneObject('x'); return o:AddComponent(Engine.Image):Kind() .. ' ' .. o:AddComponent(Engine.Text):Kind()", "image graphic")]
    [InlineData("local i = Engine.SceneObject('x'):AddComponent(Engine.Image); return i:Dim(true):Dim(true).Color.R", 0.5)]
    [InlineData("return Test.Looks.Total()", 0L)]
    [InlineData("return Test.Looks.Total(1, 2, 3, 4, 5, 6, 7, 8, 9, 10)", 55L)]
    [InlineData("return Test.Looks.Join('-')", "")]
    [InlineData("return Test.Looks.Join('-', 1, 'a', 2.5)", "1-a-2.5")]
    [InlineData("return Test.Looks.Join('-', 1, 2)", "exact 3")]
    [InlineData("return Test.Looks.Total({ 1, 2, 3 })", 6L)]
    [InlineData("return Test.Looks.Total({})", 0L)]
    [InlineData("return Test.Looks.Join('-', { 1, 'a', 2.5 })", "1-a-2.5")]
    [InlineData("return Test.Looks.Join('-', { 1, 2 })", "1-2")]
    [InlineData("return Test.Calc.Pick(7)", "int")]
    [InlineData("return Test.Calc.Pick('7')", "string")]
    public void Extension_methods_and_params_arrays(string chunk, object expected)
    {
        using var vm = new LuaVm();
        Assert.Equal(expected, vm.Eval(chunk));
        Assert.Empty(vm.Errors);
    }

    [Fact]
    public void A_params_array_refuses_an_element_of_the_wrong_kind()
    {
        using var vm = new LuaVm();
        // Among several arguments a table counts as one element and not as the whole array, so the
        // {} in the middle is refused.
        var r = vm.Server.DoString("return pcall(Test.Looks.Total, 1, {}, 3)");
        Assert.Equal(false, r![0]);
        Assert.Contains("Test.Looks.Total", (string)r[1]!);
    }

    /// <summary>
    /// TryHalve returns its flag first and the half second; for 7 that is false and 3. Scaled(3)
    /// gives 30 because a factor left out counts as 10, and Scaled(3, 2) gives 6. The rawequal rows
    /// require one Lua value per host object, however often it is returned. The last row runs a
    /// callback through the host inside a coroutine, which works as long as it does not yield.
    /// </summary>
    [Theory]
    [InlineData("return Test.Calc.Add(2, 3)", 5L)]
    [InlineData("return Test.Calc.Answer", 42L)]
    [InlineData("return Test.Calc.Title", "calc")]
    [InlineData("return Test.Calc.Mix(1, 2.5, true)", 1.5)]
    [InlineData("return Test.Calc.New(7).Value", 7L)]
    [InlineData("return Test.Calc(8).ReadOnly", 16L)]
    [InlineData("local c = Test.Calc(1); c:AddTo(4); return c.Value", 5L)]
    [InlineData("local ok, half = Test.Calc.TryHalve(8); return ok and half", 4L)]
    [InlineData("local ok, half = Test.Calc.TryHalve(7); return tostring(ok) .. half", "false3")]
    [InlineData("return Test.Calc.Scaled(3)", 30L)]
    [InlineData("return Test.Calc.Scaled(3, 2)", 6L)]
    [InlineData("return Test.Shade.On", 3L)]
    [InlineData("return Test.Calc.Flip(1)", 7L)]
    [InlineData("return Test.Calc.Sum({1, 2, 3})", 6L)]
    [InlineData("return Test.Calc.CountKeys({a = 1, b = 2})", 2L)]
    [InlineData("return Test.Calc.Describe({'x', 'y'})", "x,y")]
    [InlineData("local a = Test.Advanced(); a.Value = 2; return a.Kind .. a:AddTo(1)", "advanced3")]
    [InlineData("return Test.Calc.Apply(function(x) return x * 3 end, 4)", 12L)]
    [InlineData("return Test.Calc.Secret == nil", true)]
    [InlineData("local c = Test.Calc(); return c:Self() == c and rawequal(c:Self(), c)", true)]
    [InlineData("local a = Test.Calc.Shared; local b = Test.Calc.Shared; return rawequal(a, b)", true)]
    [InlineData("return coroutine.wrap(function() return Test.Calc.Apply(function(x) return x + 1 end, 1) end)()", 2L)]
    public void Member_kinds(string chunk, object expected)
    {
        using var vm = new LuaVm();
        Assert.Equal(expected, vm.Eval(chunk));
        Assert.Empty(vm.Errors);
    }

    /// <summary>
    /// The argument count narrows the overloads before types decide. 1.5 has no integer form and
    /// goes to double. With two arguments, a string in second place leads to the enum overload,
    /// where the first may be a number or a member name: 'Light' arrives as 1.
    /// </summary>
    [Theory]
    [InlineData("return Test.Calc.Pick(1)", "int")]
    [InlineData("return Test.Calc.Pick(1.5)", "double")]
    [InlineData("return Test.Calc.Pick('s')", "string")]
    [InlineData("return Test.Calc.Pick(Test.Calc())", "calc")]
    [InlineData("return Test.Calc.Pick(1, 2)", "two")]
    [InlineData("return Test.Calc.Pick(7, 'x')", "shade 7 x")]
    [InlineData("return Test.Calc.Pick('Light', 'y')", "shade 1 y")]
    public void Overloads_by_count_then_types(string chunk, string expected)
    {
        using var vm = new LuaVm();
        Assert.Equal(expected, vm.Eval(chunk));
    }
}
