namespace LuaBinding.Tests;

public class ExposureTests
{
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
