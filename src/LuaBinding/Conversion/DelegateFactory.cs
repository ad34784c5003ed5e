/*
 * Builds typed delegates that forward to LuaDelegateTarget.Invoke. Create fetches the maker for
 * the delegate type, compiling it on first use, and hands it a new target holding the Lua
 * function. The target is a parameter of the maker, so one compiled maker serves many functions.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace LuaBinding.Conversion;

/// <summary>Makes a delegate of any type that calls a Lua function; one compiled maker per delegate type.</summary>
internal static class DelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaDelegateTarget, Delegate>> s_makers = new();

    public static Delegate Create(Type delegateType, LuaFunction function)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        // Racing threads may each compile a maker, but GetOrAdd keeps and returns a single one.
        var maker = s_makers.GetOrAdd(delegateType, Compile);
        return maker(new LuaDelegateTarget(function, delegateType, invoke.ReturnType));
    }

    private static Func<LuaDelegateTarget, Delegate> Compile(Type delegateType)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")!;
        var target = Expression.Parameter(typeof(LuaDelegateTarget), "target");
        var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        // Arguments are boxed into one object array; a ref int reaches Lua as 0, whatever the
        // caller passed.
        var args = Expression.NewArrayInit(typeof(object), ps.Select(p =>
            (Expression)Expression.Convert(p.Type.IsByRef ? Expression.Default(p.Type.GetElementType()!) : p, typeof(object))));
        Expression call = Expression.Call(target, typeof(LuaDelegateTarget).GetMethod(nameof(LuaDelegateTarget.Invoke))!, args);
        // Unboxing null to a plain value type would throw, so this relies on Invoke returning the
        // type's default when the Lua result does not convert.
        Expression body = invoke.ReturnType == typeof(void)
            ? Expression.Block(typeof(void), call)
            : Expression.Convert(call, invoke.ReturnType);
        var inner = Expression.Lambda(delegateType, body, ps);
        return Expression.Lambda<Func<LuaDelegateTarget, Delegate>>(Expression.Convert(inner, typeof(Delegate)), target).Compile();
    }
}
