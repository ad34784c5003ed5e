using System.Reflection;
using LuaBinding.Conversion;

namespace LuaBinding.Exposure;

/// <summary>
/// One way to call a method group: a method or constructor taking exactly <see cref="Count"/> Lua arguments, or
/// at least that many when <see cref="Variadic"/> (the rest fill its params array).
/// </summary>
internal sealed class Overload
{
    private Thunk? _thunk;

    public Overload(MethodBase method, int count, bool instance, bool variadic = false)
    {
        Method = method;
        Count = count;
        Instance = instance;
        Variadic = variadic;
        var inputs = method.GetParameters().Where(p => !p.IsOut).Take(count).Select(p => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType).ToArray();
        Types = inputs;
        Kinds = inputs.Select(ArgMatcher.KindOf).ToArray();
        if (variadic)
        {
            ArrayType = method.GetParameters()[^1].ParameterType;
            ElementType = ArrayType.GetElementType()!;
            ElementKind = ArgMatcher.KindOf(ElementType);
        }
    }

    /// <summary>True when the method's last parameter is a params array that takes the arguments after <see cref="Count"/>.</summary>
    public bool Variadic { get; }

    public Type? ArrayType { get; }

    public Type? ElementType { get; }

    public ArgKind ElementKind { get; }

    /// <summary>Whether a method's last parameter is a params array (its Lua callers pass any count there).</summary>
    public static bool HasParamArray(MethodBase m) =>
        m.GetParameters() is { Length: > 0 } ps && ps[^1].IsDefined(typeof(ParamArrayAttribute), inherit: false) && ps[^1].ParameterType.IsArray;

    public MethodBase Method { get; }

    /// <summary>Results pushed: the return value (constructors give the object) and every out or ref parameter.</summary>
    public int ResultCount =>
        (Method is MethodInfo { ReturnType: var r } && r == typeof(void) ? 0 : 1) + Method.GetParameters().Count(p => p.ParameterType.IsByRef);

    public int Count { get; }

    public bool Instance { get; }

    public Type[] Types { get; }

    public ArgKind[] Kinds { get; }

    /// <summary>Compiled on first use, so binding a class costs only its tables.</summary>
    public Thunk Thunk
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => _thunk ?? Compile();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private Thunk Compile() => _thunk = ThunkCompiler.ForMethod(Method, Count, Instance, Variadic);

    public int Score(IntPtr l, int argBase)
    {
        int total = 0;
        for (int i = 0; i < Kinds.Length; i++)
        {
            int s = ArgMatcher.Score(l, argBase + i, Kinds[i], Types[i]);
            if (s == 0) return 0;
            total += s;
        }
        if (Variadic)
        {
            int top = Native.LuaApi.lua_gettop(l);
            int first = argBase + Count;
            if (ParamArray.IsWhole(l, first, top - first + 1, ArrayType!)) return total + ArgMatcher.Score(l, first, ArgKind.Table, ArrayType!);
            for (int i = argBase + Count; i <= top; i++)
            {
                int s = ArgMatcher.Score(l, i, ElementKind, ElementType!);
                if (s == 0) return 0;
                total += s;
            }
            // An exact count beats a params array for the same arguments.
            return total;
        }
        return total + 1;
    }
}
