using System.Linq.Expressions;
using System.Reflection;
using LuaBinding.Conversion;
using LuaBinding.Native;

namespace LuaBinding.Exposure;

/// <summary>
/// Compiles a direct call of a host member into a <see cref="Thunk"/>: typed reads off the Lua stack, the call,
/// typed pushes of the result and out values. Integer, number and boolean arguments and results never box.
/// </summary>
internal static class ThunkCompiler
{
    /// <summary>
    /// Expression trees bind parameters by node identity, not by name. The fragments and the
    /// lambda's parameter list must therefore use these same instances; a second node also named
    /// "l" would be an undefined variable when compiled.
    /// </summary>
    private static readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "l");
    private static readonly ParameterExpression B = Expression.Parameter(typeof(int), "argBase");
    private static readonly ParameterExpression S = Expression.Parameter(typeof(LuaServer), "server");

    /// <summary>
    /// The count of Lua arguments is fixed at compile time, so each supported count of a method
    /// with optional parameters needs its own thunk. Example: for F(int a, out int b, int c = 5)
    /// with luaArgs 1, a reads argBase, b uses no slot, and c is slot 1, beyond the count, so 5 is
    /// compiled in.
    /// </summary>
    public static Thunk ForMethod(MethodBase method, int luaArgs, bool instance, bool variadic = false)
    {
        var vars = new List<ParameterExpression>();
        var body = new List<Expression>();
        var args = new List<Expression>();
        var outs = new List<ParameterExpression>();
        int slot = 0;
        var parameters = method.GetParameters();
        foreach (var p in parameters)
        {
            Type pt = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            // Collection starts at the current slot whatever luaArgs says: for F(string f, params
            // object[] r), r starts at argBase + 1. With variadic false the array is read as one
            // ordinary argument.
            if (variadic && p == parameters[^1])
            {
                var collect = typeof(StackReader).GetMethod(nameof(StackReader.ToParamArray))!.MakeGenericMethod(pt.GetElementType()!);
                args.Add(Expression.Call(collect, L, Slot(slot), S));
                continue;
            }
            // An out parameter consumes no Lua argument, so slot stays put and the next parameter
            // reads the slot this one would have had.
            if (p.IsOut)
            {
                var o = Expression.Variable(pt, p.Name);
                vars.Add(o);
                args.Add(o);
                outs.Add(o);
                continue;
            }
            Expression value = slot < luaArgs ? Read(pt, Slot(slot)) : DefaultOf(p, pt);
            slot++;
            if (p.ParameterType.IsByRef)
            {
                // A by-reference argument needs a variable the call can write to. Its read is a
                // separate statement ahead of the call, so it runs before the by-value reads
                // nested in the call expression.
                var v = Expression.Variable(pt, p.Name);
                vars.Add(v);
                body.Add(Expression.Assign(v, value));
                args.Add(v);
                outs.Add(v);
            }
            else
            {
                args.Add(value);
            }
        }

        Expression call;
        Type result;
        if (method is ConstructorInfo ctor)
        {
            call = Expression.New(ctor, args);
            result = ctor.DeclaringType!;
        }
        else
        {
            var mi = (MethodInfo)method;
            call = mi.IsStatic ? Expression.Call(mi, args) : Expression.Call(Self(mi.DeclaringType!), mi, args);
            result = mi.ReturnType;
        }
        int count = 0;
        if (result == typeof(void))
        {
            body.Add(call);
        }
        else
        {
            // The call is nested inside the push, so it has finished, and set the out variables,
            // before the pushes below read them. Lua gets the return value first, then the out
            // values in parameter order: bool TryGet(string k, out int v) gives two results.
            body.Add(Push(result, call));
            count++;
        }
        foreach (var o in outs)
        {
            body.Add(Push(o.Type, o));
            count++;
        }
        // A block's value is its last expression, so this constant is what the thunk returns. It
        // is right only while every Push fragment leaves exactly one value on the stack.
        body.Add(Expression.Constant(count));
        return Expression.Lambda<Thunk>(Expression.Block(vars, body), L, B, S).Compile();
    }

    /// <summary>A parameterless constructor of a struct.</summary>
    public static Thunk ForDefaultValue(Type valueType) =>
        Expression.Lambda<Thunk>(Expression.Block(Push(valueType, Expression.New(valueType)), Expression.Constant(1)), L, B, S).Compile();

    /// <summary>
    /// Reads no argument and gives one result. A const field is fetched now and baked in; other
    /// fields and properties are read at each call. An event yields a new EventProxy per read,
    /// built with the first non-public constructor, which must accept the target (null for a static
    /// event) and the event.
    /// </summary>
    public static Thunk ForGetter(MemberInfo member, bool instance)
    {
        Expression target = instance ? Self(member.DeclaringType!) : null!;
        Expression value = member switch
        {
            FieldInfo { IsLiteral: true } f => Expression.Constant(f.GetValue(null), f.FieldType),
            FieldInfo f => Expression.Field(instance ? target : null, f),
            PropertyInfo p => Expression.Property(instance ? target : null, p),
            EventInfo e => Expression.New(typeof(EventProxy).GetConstructors(BindingFlags.NonPublic | BindingFlags.Instance)[0],
                instance ? Expression.Convert(target, typeof(object)) : Expression.Constant(null, typeof(object)), Expression.Constant(e)),
            _ => throw new ArgumentException("not a readable member", nameof(member)),
        };
        Type type = value.Type;
        return Expression.Lambda<Thunk>(Expression.Block(Push(type, value), Expression.Constant(1)), L, B, S).Compile();
    }

    public static Thunk ForSetter(MemberInfo member, bool instance)
    {
        Type type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        Type owner = member.DeclaringType!;
        Expression value = Read(type, B);
        Expression? target = null;
        if (instance && owner.IsValueType)
        {
            // The userdata holds a box: the member is written at its address inside the box, so the script sees the
            // change and the value is not boxed on the way.
            var box = Expression.Call(typeof(StackReader).GetMethod(nameof(StackReader.ToSelf), [typeof(IntPtr), typeof(Type)])!, L, Expression.Constant(owner));
            target = Expression.Unbox(box, owner);
        }
        else if (instance)
        {
            target = Self(owner);
        }
        Expression slot = member is FieldInfo fi ? Expression.Field(target, fi) : Expression.Property(target, (PropertyInfo)member);
        return Expression.Lambda<Thunk>(Expression.Block(Expression.Assign(slot, value), Expression.Constant(0)), L, B, S).Compile();
    }

    private static Expression Slot(int i) => i == 0 ? B : Expression.Add(B, Expression.Constant(i));

    /// <summary>
    /// Structs use the one generic ToSelf overload, closed over the type; Single throws if a second
    /// public generic one is added. Classes get a reader that is told the declaring type, and its
    /// result is cast.
    /// </summary>
    private static Expression Self(Type type) => type.IsValueType
        ? Expression.Call(typeof(StackReader).GetMethods().Single(m => m.Name == nameof(StackReader.ToSelf) && m.IsGenericMethod).MakeGenericMethod(type), L)
        : Expression.Convert(Expression.Call(typeof(StackReader).GetMethod(nameof(StackReader.ToSelfOf))!, L, Expression.Constant(type)), type);

    /// <summary>
    /// A null default on a struct parameter, as reflection reports for "= default", becomes the
    /// zeroed struct. An enum default may arrive as its raw number, so it is rebuilt as the enum,
    /// under any Nullable, before the final conversion.
    /// </summary>
    private static Expression DefaultOf(ParameterInfo p, Type type)
    {
        object? d = p.HasDefaultValue ? p.DefaultValue : null;
        if (d is null || d == DBNull.Value) return Expression.Default(type);
        Type under = Nullable.GetUnderlyingType(type) ?? type;
        if (under.IsEnum) d = Enum.ToObject(under, d);
        return Expression.Convert(Expression.Constant(d), type);
    }

    /// <summary>
    /// Looks up by name alone, so a reader used here must be public and have no overloads;
    /// otherwise the lookup throws or gives null.
    /// </summary>
    private static MethodInfo Reader(string name) => typeof(StackReader).GetMethod(name)!;

    private static Expression Read(Type t, Expression idx)
    {
        // Must precede the type-code switch: GetTypeCode reports an enum as its underlying type,
        // and a plain integer read would not match the enum parameter. Expression.Convert does not
        // check overflow, so narrowing to the underlying type wraps.
        if (t.IsEnum)
        {
            var raw = Expression.Call(Reader(nameof(StackReader.ToEnumValue)), L, idx, Expression.Constant(t));
            return Expression.Convert(Expression.Convert(raw, Enum.GetUnderlyingType(t)), t);
        }
        string? reader = Type.GetTypeCode(t) switch
        {
            TypeCode.Int32 => nameof(StackReader.ToInt32),
            TypeCode.Int64 => nameof(StackReader.ToInt64),
            TypeCode.Int16 => nameof(StackReader.ToInt16),
            TypeCode.SByte => nameof(StackReader.ToSByte),
            TypeCode.Byte => nameof(StackReader.ToByte),
            TypeCode.UInt16 => nameof(StackReader.ToUInt16),
            TypeCode.UInt32 => nameof(StackReader.ToUInt32),
            TypeCode.UInt64 => nameof(StackReader.ToUInt64),
            TypeCode.Double => nameof(StackReader.ToDouble),
            TypeCode.Single => nameof(StackReader.ToSingle),
            TypeCode.Decimal => nameof(StackReader.ToDecimal),
            TypeCode.Boolean => nameof(StackReader.ToBoolean),
            TypeCode.Char => nameof(StackReader.ToChar),
            TypeCode.String => nameof(StackReader.ToStringOrNull),
            _ => null,
        };
        // No conversion is added, so the reader's return type has to match the parameter exactly.
        if (reader is not null) return Expression.Call(Reader(reader), L, idx);
        if (t == typeof(byte[])) return Expression.Call(Reader(nameof(StackReader.ToBytes)), L, idx);
        if (t == typeof(object)) return Expression.Call(Reader(nameof(StackReader.ToAny)), L, idx, S);
        if (t == typeof(Type)) return Expression.Call(Reader(nameof(StackReader.ToType)), L, idx, S);
        if (t == typeof(LuaFunction)) return Expression.Call(Reader(nameof(StackReader.ToFunction)), L, idx, S);
        if (t == typeof(LuaTable)) return Expression.Call(Reader(nameof(StackReader.ToTable)), L, idx, S);
        if (t == typeof(LuaCallback)) return Expression.Call(Reader(nameof(StackReader.ToCallback)), L, idx, S);
        if (typeof(Delegate).IsAssignableFrom(t))
            return Expression.Convert(Expression.Call(Reader(nameof(StackReader.ToDelegate)), L, idx, S, Expression.Constant(t)), t);
        // Nullable types land here too, since their type code is Object. Unboxing a null gives an
        // empty Nullable but throws for a plain struct.
        return Expression.Convert(Expression.Call(Reader(nameof(StackReader.ToObject)), L, idx, S, Expression.Constant(t)), t);
    }

    private static Expression Push(Type t, Expression v)
    {
        if (t.IsEnum)
            return Expression.Call(typeof(LuaApi).GetMethod(nameof(LuaApi.lua_pushinteger))!, L,
                Expression.Convert(Expression.Convert(v, Enum.GetUnderlyingType(t)), typeof(long)));
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Int32 or TypeCode.Int64 or TypeCode.Int16 or TypeCode.SByte or TypeCode.Byte or TypeCode.UInt16
                or TypeCode.UInt32 or TypeCode.Char:
                return Expression.Call(typeof(LuaApi).GetMethod(nameof(LuaApi.lua_pushinteger))!, L, Expression.Convert(v, typeof(long)));
            case TypeCode.UInt64:
                return Expression.Call(typeof(StackWriter).GetMethod(nameof(StackWriter.PushUInt64))!, L, v);
            case TypeCode.Double or TypeCode.Single or TypeCode.Decimal:
                return Expression.Call(typeof(LuaApi).GetMethod(nameof(LuaApi.lua_pushnumber))!, L, Expression.Convert(v, typeof(double)));
            case TypeCode.Boolean:
                return Expression.Call(typeof(StackWriter).GetMethod(nameof(StackWriter.PushBoolean))!, L, v);
            case TypeCode.String:
                return Expression.Call(typeof(StackWriter).GetMethod(nameof(StackWriter.PushStringOrNil))!, L, v);
        }
        if (t == typeof(byte[])) return Expression.Call(typeof(StackWriter).GetMethod(nameof(StackWriter.PushBytesOrNil))!, L, v);
        if (IsPlainObjectType(t))
            return Expression.Call(typeof(StackWriter).GetMethod(nameof(StackWriter.PushObjectOrNil))!, L, S, Expression.Convert(v, typeof(object)));
        return Expression.Call(typeof(StackWriter).GetMethod(nameof(StackWriter.Push))!, L, S, Expression.Convert(v, typeof(object)));
    }

    /// <summary>
    /// A class whose values can be none of the kinds <see cref="StackWriter.Push"/> tests for (strings, byte arrays,
    /// boxed values, references, callbacks), so they go straight to a userdata and skip those tests.
    /// </summary>
    private static bool IsPlainObjectType(Type t) =>
        t.IsClass && !t.IsAssignableFrom(typeof(string)) && !t.IsAssignableFrom(typeof(byte[])) && !t.IsAssignableFrom(typeof(Enum))
        && !t.IsAssignableFrom(typeof(LuaReference)) && !typeof(LuaReference).IsAssignableFrom(t) && !t.IsAssignableFrom(typeof(LuaCallback));
}
