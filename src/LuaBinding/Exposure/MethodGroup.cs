using System.Reflection;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Exposure;

/// <summary>
/// The overloads of one method name (or the constructors) of an exposed class. Chosen by argument count, then by
/// how well the Lua types fit; ties go to the overload declared first.
/// </summary>
internal sealed class MethodGroup : CallTarget
{
    private readonly Overload[][] _byCount;
    // By argument count, the one overload that count can call (no other and no params array competes), else null.
    private readonly Overload?[] _sole;
    private readonly Overload[] _variadic;
    /// <summary>
    /// Stays at int.MaxValue when there is no params overload, so the test in Invoke then fails for
    /// any real argument count.
    /// </summary>
    private readonly int _minVariadic = int.MaxValue;
    private readonly bool _instance;

    public MethodGroup(string name, IReadOnlyList<MethodBase> methods, bool instance) : base(name)
    {
        _instance = instance;
        var overloads = new List<Overload>();
        var variadic = new List<Overload>();
        foreach (var m in methods)
        {
            var inputs = m.GetParameters().Where(p => !p.IsOut).ToArray();
            if (Overload.HasParamArray(m))
            {
                // The fixed part takes its optional arguments in full before the params array gets any.
                int fixedCount = inputs.Length - 1;
                variadic.Add(new Overload(m, fixedCount, instance, variadic: true));
                _minVariadic = Math.Min(_minVariadic, fixedCount);
                continue;
            }
            int required = inputs.Count(p => !p.IsOptional);
            for (int n = required; n <= inputs.Length; n++) overloads.Add(new Overload(m, n, instance));
        }
        int max = overloads.Count == 0 ? 0 : overloads.Max(o => o.Count);
        _byCount = new Overload[max + 1][];
        for (int n = 0; n <= max; n++) _byCount[n] = overloads.Where(o => o.Count == n).ToArray();
        _variadic = variadic.ToArray();
        _sole = new Overload?[max + 1];
        for (int n = 0; n <= max && n < _minVariadic; n++) _sole[n] = _byCount[n].Length == 1 ? _byCount[n][0] : null;
        Methods = methods;
        var all = overloads.Concat(variadic).ToList();
        MaxResults = all.Count == 0 ? 0 : all.Max(o => o.ResultCount);
        int self = instance ? 1 : 0;
        FixedArity = variadic.Count == 0 && overloads.Select(o => o.Count).Distinct().Count() == 1 ? overloads[0].Count + self : null;
    }

    public override int MaxResults { get; }

    public override int? FixedArity { get; }

    public IReadOnlyList<MethodBase> Methods { get; }

    /// <summary>
    /// Instance calls hold self at index 1, so their arguments start at 2.
    /// </summary>
    public override int ArgBase => _instance ? 2 : 1;

    public override int Invoke(IntPtr l, LuaServer server)
    {
        int argBase = ArgBase;
        int n = lua_gettop(l) - argBase + 1;
        var sole = _sole;
        if ((uint)n < (uint)sole.Length && sole[n] is { } only) return only.Thunk(l, argBase, server);
        return Choose(l, server, argBase, n);
    }

    private int Choose(IntPtr l, LuaServer server, int argBase, int n)
    {
        if (n < 0) n = 0;
        var candidates = n < _byCount.Length ? _byCount[n] : [];
        if (n >= _minVariadic) candidates = WithVariadic(candidates, n);
        if (candidates.Length == 1) return candidates[0].Thunk(l, argBase, server);
        if (candidates.Length == 0) throw NoOverload(l, n);
        Overload? best = null;
        int bestScore = 0;
        foreach (var o in candidates)
        {
            int s = o.Score(l, argBase);
            if (s > bestScore)
            {
                best = o;
                bestScore = s;
            }
        }
        if (best is null) throw NoMatch(l, argBase, n);
        return best.Thunk(l, argBase, server);
    }

    // Error paths kept out of the call's body, which the precompiled program (no dynamic PGO) would otherwise carry.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private LuaScriptException NoOverload(IntPtr l, int n)
    {
        if (_instance && lua_gettop(l) >= 1 && Conversion.StackReader.UserdataObject(l, 1) is null)
            return new LuaScriptException($"self expected, got {Conversion.StackReader.DescribeValue(l, 1)} (call with ':')");
        return new LuaScriptException($"no overload takes {n} argument{(n == 1 ? "" : "s")}");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static LuaScriptException NoMatch(IntPtr l, int argBase, int n) =>
        new("no overload matches the argument types (" + DescribeArgs(l, argBase, n) + ")");

    /// <summary>The fixed-count candidates and the params overloads whose fixed part <paramref name="n"/> arguments cover.</summary>
    private Overload[] WithVariadic(Overload[] candidates, int n) => [.. candidates, .. _variadic.Where(o => o.Count <= n)];

    private static string DescribeArgs(IntPtr l, int argBase, int n)
    {
        var parts = new string[n];
        for (int i = 0; i < n; i++) parts[i] = Conversion.StackReader.DescribeValue(l, argBase + i);
        return string.Join(", ", parts);
    }
}
