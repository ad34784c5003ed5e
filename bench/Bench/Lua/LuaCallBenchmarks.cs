using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Bench.Lua;

/// <summary>
/// The layer beside NLua in the same run: a Lua-to-host static call with two integers, an instance property read
/// (1,000 of each per invocation, looped in Lua), and a host-to-Lua call of an empty function. Ratio = ours / NLua.
/// The empty call also has its floor beside it: the bare native protected call the layer makes, from C#, with the
/// traceback handler in slot 1 (push the function from the registry, <c>lua_pcall</c>, reset the top).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LuaCallBenchmarks
{
    private const int Loop = 1000;
    private LuaHost _host = null!;
    private NLua.Lua _nlua = null!;
    private LuaBinding.LuaFunction _staticCall = null!;
    private LuaBinding.LuaFunction _propertyRead = null!;
    private LuaBinding.LuaFunction _empty = null!;
    private NLua.LuaFunction _nluaStaticCall = null!;
    private NLua.LuaFunction _nluaPropertyRead = null!;
    private NLua.LuaFunction _nluaEmpty = null!;
    private BarePCall _floor = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new LuaHost();
        _host.Server.SetGlobal("obj", new BenchCalc());
        _staticCall = _host.Function($"local Calc = Bench.Calc return function() local x for i = 1, {Loop} do x = Calc.Add(i, 2) end return x end");
        _propertyRead = _host.Function($"return function() local o, x = obj for i = 1, {Loop} do x = o.Value end return x end");
        _empty = _host.Function("return function() end");

        _nlua = new NLua.Lua();
        _nlua.LoadCLRPackage();
        _nlua.DoString("import('Bench', 'Bench.Lua')");
        _nlua["obj"] = new BenchCalc();
        _nluaStaticCall = (NLua.LuaFunction)_nlua.DoString($"local Calc = BenchCalc return function() local x for i = 1, {Loop} do x = Calc.Add(i, 2) end return x end")[0];
        _nluaPropertyRead = (NLua.LuaFunction)_nlua.DoString($"return function() local o, x = obj for i = 1, {Loop} do x = o.Value end return x end")[0];
        _nluaEmpty = (NLua.LuaFunction)_nlua.DoString("return function() end")[0];
        _floor = new BarePCall("return function() end");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _floor.Dispose();
        _nlua.Dispose();
        _host.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("StaticCallTwoInts")]
    public object? Ours_StaticCall() => _staticCall.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = Loop), BenchmarkCategory("StaticCallTwoInts")]
    public object? NLua_StaticCall() => _nluaStaticCall.Call();

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("InstancePropertyRead")]
    public object? Ours_PropertyRead() => _propertyRead.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = Loop), BenchmarkCategory("InstancePropertyRead")]
    public object? NLua_PropertyRead() => _nluaPropertyRead.Call();

    [Benchmark, BenchmarkCategory("HostToLuaEmptyCall")]
    public object? Ours_EmptyCall() => _empty.Call();

    [Benchmark(Baseline = true), BenchmarkCategory("HostToLuaEmptyCall")]
    public object? NLua_EmptyCall() => _nluaEmpty.Call();

    [Benchmark, BenchmarkCategory("HostToLuaEmptyCall")]
    public int Floor_EmptyCall() => _floor.Call();
}
