using System.Reflection;

namespace LuaBinding.Exposure;

/// <summary>
/// What Lua sees of one host type: its static side (the class table at its dotted name) and its instance side
/// (members reached on userdata), built from the public members the type declares.
/// </summary>
internal sealed class ExposedClass
{
    private static readonly Dictionary<string, string> s_operators = new()
    {
        ["op_Addition"] = "__add",
        ["op_Subtraction"] = "__sub",
        ["op_Multiply"] = "__mul",
        ["op_Division"] = "__div",
        ["op_Modulus"] = "__mod",
        ["op_UnaryNegation"] = "__unm",
        ["op_LessThan"] = "__lt",
        ["op_LessThanOrEqual"] = "__le",
    };

    public ExposedClass(Type type, string luaName)
    {
        Type = type;
        LuaName = luaName;
        try
        {
            Build();
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException or ArgumentException)
        {
            // One odd type must not stop the others from binding.
            Engine.Log.Warning($"Lua class {luaName} is not fully exposed: {e.Message}");
        }
    }

    public Type Type { get; }

    public string LuaName { get; }

    /// <summary>The nearest exposed base class, whose instance members this class also shows.</summary>
    public ExposedClass? Base { get; set; }

    public Dictionary<string, MethodGroup> StaticMethods { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, MethodGroup> InstanceMethods { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, CallTarget> StaticGetters { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, CallTarget> StaticSetters { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, CallTarget> InstanceGetters { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, CallTarget> InstanceSetters { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, MethodGroup> Operators { get; } = new(StringComparer.Ordinal);
    public CallTarget? Constructor { get; private set; }
    public List<KeyValuePair<string, long>> EnumValues { get; } = new();

    /// <summary>Instance members of this class and its exposed bases (the class's own win).</summary>
    public void CollectInstance(Dictionary<string, MethodGroup> methods, Dictionary<string, CallTarget> getters,
        Dictionary<string, CallTarget> setters, Dictionary<string, MethodGroup> operators)
    {
        Base?.CollectInstance(methods, getters, setters, operators);
        foreach (var kv in InstanceMethods) methods[kv.Key] = kv.Value;
        foreach (var kv in InstanceGetters) getters[kv.Key] = kv.Value;
        foreach (var kv in InstanceSetters) setters[kv.Key] = kv.Value;
        foreach (var kv in Operators) operators[kv.Key] = kv.Value;
    }

    private string Member(string name) => LuaName + "." + name;

    private void Build()
    {
        if (Type.IsEnum)
        {
            foreach (var name in Enum.GetNames(Type))
                EnumValues.Add(new(name, Convert.ToInt64(Enum.Parse(Type, name), System.Globalization.CultureInfo.InvariantCulture)));
            return;
        }
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;

        var statics = new Dictionary<string, List<MethodBase>>(StringComparer.Ordinal);
        var instances = new Dictionary<string, List<MethodBase>>(StringComparer.Ordinal);
        var operators = new Dictionary<string, List<MethodBase>>(StringComparer.Ordinal);
        foreach (var m in Type.GetMethods(flags))
        {
            if (Hidden(m) || !IsCallable(m)) continue;
            if (m.IsSpecialName)
            {
                if (m.IsStatic && s_operators.TryGetValue(m.Name, out string? meta)) Add(operators, meta, m);
                continue;
            }
            Add(m.IsStatic ? statics : instances, m.Name, m);
        }
        foreach (var kv in statics) StaticMethods[kv.Key] = CallTargets.Register(new MethodGroup(Member(kv.Key), kv.Value, instance: false));
        foreach (var kv in instances) InstanceMethods[kv.Key] = CallTargets.Register(new MethodGroup(Member(kv.Key), kv.Value, instance: true));
        foreach (var kv in operators) Operators[kv.Key] = CallTargets.Register(new MethodGroup(Member(kv.Key), kv.Value, instance: false));

        foreach (var p in Type.GetProperties(flags))
        {
            if (Hidden(p) || p.GetIndexParameters().Length > 0 || !Plain(p.PropertyType)) continue;
            bool isStatic = (p.GetMethod ?? p.SetMethod)!.IsStatic;
            if (p.GetMethod is { IsPublic: true })
                (isStatic ? StaticGetters : InstanceGetters)[p.Name] = CallTargets.Register(new AccessorTarget(Member(p.Name), p, !isStatic, setter: false));
            if (p.SetMethod is { IsPublic: true })
                (isStatic ? StaticSetters : InstanceSetters)[p.Name] = CallTargets.Register(new AccessorTarget(Member(p.Name), p, !isStatic, setter: true));
        }
        foreach (var f in Type.GetFields(flags))
        {
            if (Hidden(f) || !Plain(f.FieldType)) continue;
            var getters = f.IsStatic ? StaticGetters : InstanceGetters;
            getters[f.Name] = CallTargets.Register(new AccessorTarget(Member(f.Name), f, !f.IsStatic, setter: false));
            if (!f.IsInitOnly && !f.IsLiteral)
                (f.IsStatic ? StaticSetters : InstanceSetters)[f.Name] = CallTargets.Register(new AccessorTarget(Member(f.Name), f, !f.IsStatic, setter: true));
        }
        foreach (var e in Type.GetEvents(flags))
        {
            if (Hidden(e) || e.AddMethod is not { IsPublic: true }) continue;
            bool isStatic = e.AddMethod.IsStatic;
            (isStatic ? StaticGetters : InstanceGetters)[e.Name] = CallTargets.Register(new AccessorTarget(Member(e.Name), e, !isStatic, setter: false));
            // Assigning the proxy back (o.Event = o.Event + f) is accepted and changes nothing further.
            (isStatic ? StaticSetters : InstanceSetters)[e.Name] = CallTargets.Register(new EventAssignTarget(Member(e.Name), !isStatic));
        }
        if (!Type.IsAbstract && !Type.IsInterface)
        {
            var ctors = Type.GetConstructors(BindingFlags.Public | BindingFlags.Instance).Where(c => !Hidden(c) && IsCallable(c)).Cast<MethodBase>().ToList();
            if (ctors.Count > 0) Constructor = CallTargets.Register(new MethodGroup(Member("New"), ctors, instance: false));
            if (Type.IsValueType && !ctors.Any(c => c.GetParameters().Length == 0))
                Constructor = CallTargets.Register(new ConstructorTarget(Member("New"), Constructor as MethodGroup, Type));
        }
    }

    private static void Add(Dictionary<string, List<MethodBase>> map, string name, MethodBase m)
    {
        if (!map.TryGetValue(name, out var list)) map[name] = list = new List<MethodBase>();
        list.Add(m);
    }

    private static bool Hidden(MemberInfo m) =>
        m.IsDefined(typeof(LuaHiddenAttribute), inherit: false) || (m.DeclaringType is { } t && EngineClasses.IsHidden(t, m.Name));

    /// <summary>Members whose signature can cross: no generics, pointers, spans or other stack-only types.</summary>
    public static bool IsCallable(MethodBase m)
    {
        if (m.ContainsGenericParameters) return false;
        if (m is MethodInfo mi && mi.ReturnType != typeof(void) && !Plain(mi.ReturnType)) return false;
        foreach (var p in m.GetParameters())
        {
            Type t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (!Plain(t)) return false;
            if (p.ParameterType.IsByRef && p.IsIn) return false;
        }
        return true;
    }

    private static bool Plain(Type t) =>
        !t.IsPointer && !t.IsByRefLike && !t.IsByRef && !t.ContainsGenericParameters && !t.IsFunctionPointer &&
        t != typeof(TypedReference) && t != typeof(IntPtr) && t != typeof(UIntPtr);
}
