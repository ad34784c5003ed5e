using System.Reflection;
using LuaBinding.Conversion;

namespace LuaBinding.Exposure;

/// <summary>One way to call a method group: a method or constructor taking exactly <see cref="Count"/> Lua arguments.</summary>
internal sealed class Overload
{
    private Thunk? _thunk;

    public Overload(MethodBase method, int count, bool instance)
    {
        Method = method;
        Count = count;
        Instance = instance;
        var inputs = method.GetParameters().Where(p => !p.IsOut).Take(count).Select(p => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType).ToArray();
        Types = inputs;
        Kinds = inputs.Select(ArgMatcher.KindOf).ToArray();
    }

    public MethodBase Method { get; }

    /// <summary>Results pushed: the return value (constructors give the object) and every out or ref parameter.</summary>
    public int ResultCount =>
        (Method is MethodInfo { ReturnType: var r } && r == typeof(void) ? 0 : 1) + Method.GetParameters().Count(p => p.ParameterType.IsByRef);

    public int Count { get; }

    public bool Instance { get; }

    public Type[] Types { get; }

    public ArgKind[] Kinds { get; }

    /// <summary>Compiled on first use, so binding a class costs only its tables.</summary>
    public Thunk Thunk => _thunk ??= ThunkCompiler.ForMethod(Method, Count, Instance);

    public int Score(IntPtr l, int argBase)
    {
        int total = 0;
        for (int i = 0; i < Kinds.Length; i++)
        {
            int s = ArgMatcher.Score(l, argBase + i, Kinds[i], Types[i]);
            if (s == 0) return 0;
            total += s;
        }
        return total + 1;
    }
}
