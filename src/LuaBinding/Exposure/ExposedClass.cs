/*
 * Turns the public members of one type into call targets that Lua can reach, split into a static
 * and an instance side. LuaClassCatalog creates the object and links Base, and no member is
 * reflected until a property such as StaticMethods or Operators asks for its side. BuildSide then
 * fills a Members object under a lock and publishes it, so later reads take no lock. BuildStatic
 * and BuildInstance filter members with Hidden, IsCallable and Plain, and group overloads by name
 * into a MethodGroup. CollectInstance merges the instance sides along the Base chain, so Base has
 * to be set before it is called.
 */
using System.Reflection;

namespace LuaBinding.Exposure;

/// <summary>
/// What Lua sees of one host type: its static side (the class table at its dotted name) and its instance side
/// (members reached on userdata), built from the public members the type declares.
/// </summary>
internal sealed class ExposedClass
{
    /// <summary>
    /// Serves as both filter and renaming table: BuildInstance exposes an operator only if its CLR
    /// name is a key here. Others, such as op_Equality, reach neither side, because the method
    /// loops skip special names.
    /// </summary>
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
    }

    public Type Type { get; }

    public string LuaName { get; }

    /// <summary>The nearest exposed base class, whose instance members this class also shows.</summary>
    public ExposedClass? Base { get; set; }

    // Each side is read off the type on first use: binding a class table needs only the static side, and the
    // instance side waits for the first object of the class that reaches Lua, so start-up reflects little.
    public Dictionary<string, MethodGroup> StaticMethods => StaticSide.Methods;
    public Dictionary<string, CallTarget> StaticGetters => StaticSide.Getters;
    public Dictionary<string, CallTarget> StaticSetters => StaticSide.Setters;
    public CallTarget? Constructor => StaticSide.Constructor;
    public List<KeyValuePair<string, long>> EnumValues => StaticSide.EnumValues;
    public Dictionary<string, MethodGroup> InstanceMethods => InstanceSide.Methods;
    public Dictionary<string, CallTarget> InstanceGetters => InstanceSide.Getters;
    public Dictionary<string, CallTarget> InstanceSetters => InstanceSide.Setters;
    public Dictionary<string, MethodGroup> Operators => InstanceSide.Operators;

    /// <summary>
    /// Shared by both sides, so building one briefly blocks building the other, but neither blocks
    /// reads of a side already published.
    /// </summary>
    private readonly object _gate = new();
    private Members? _static;
    private Members? _instance;

    /// <summary>
    /// The volatile read pairs with the volatile write in BuildSide: a thread that sees a non-null
    /// side also sees its filled dictionaries.
    /// </summary>
    private Members StaticSide => Volatile.Read(ref _static) ?? BuildSide(ref _static, isStatic: true);

    private Members InstanceSide => Volatile.Read(ref _instance) ?? BuildSide(ref _instance, isStatic: false);

    /// <summary>Instance members of this class and its exposed bases (the class's own win).</summary>
    public void CollectInstance(Dictionary<string, MethodGroup> methods, Dictionary<string, CallTarget> getters,
        Dictionary<string, CallTarget> setters, Dictionary<string, MethodGroup> operators)
    {
        // Bases go first so that the entries below overwrite theirs. A whole group is replaced,
        // not merged: if the base has Foo(int) and this class declares Foo(string), only
        // Foo(string) remains under that name. A member hidden here adds no entry, so a base's
        // entry of that name stays.
        Base?.CollectInstance(methods, getters, setters, operators);
        foreach (var kv in InstanceMethods) methods[kv.Key] = kv.Value;
        foreach (var kv in InstanceGetters) getters[kv.Key] = kv.Value;
        foreach (var kv in InstanceSetters) setters[kv.Key] = kv.Value;
        foreach (var kv in Operators) operators[kv.Key] = kv.Value;
    }

    /// <summary>Whether the class table will be callable (a constructor), known without reading the rest of the type.</summary>
    public bool MayConstruct => !Type.IsEnum && !Type.IsAbstract && !Type.IsInterface && (Type.IsValueType || CallableConstructors().Any());

    /// <summary>
    /// MayConstruct and BuildStatic share this filter, so both judge by the same constructors.
    /// </summary>
    private IEnumerable<ConstructorInfo> CallableConstructors() =>
        Type.GetConstructors(BindingFlags.Public | BindingFlags.Instance).Where(c => !Hidden(c) && IsCallable(c));

    private string Member(string name) => LuaName + "." + name;

    /// <summary>The members of one side of the class; operators, being static methods, live with the instance side.</summary>
    private sealed class Members
    {
        /// <summary>
        /// One shape serves both sides: the static side leaves Operators empty, and the instance
        /// side leaves EnumValues and Constructor unset.
        /// </summary>
        public Dictionary<string, MethodGroup> Methods { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, CallTarget> Getters { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, CallTarget> Setters { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, MethodGroup> Operators { get; } = new(StringComparer.Ordinal);
        public List<KeyValuePair<string, long>> EnumValues { get; } = new();
        public CallTarget? Constructor { get; set; }
    }

    private Members BuildSide(ref Members? slot, bool isStatic)
    {
        lock (_gate)
        {
            // Another thread may have built this side while this one waited for the lock; its
            // result is reused, so callers share one set of targets.
            if (slot is { } built) return built;
            var side = new Members();
            try
            {
                if (isStatic) BuildStatic(side);
                else BuildInstance(side);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException or ArgumentException)
            {
                // One odd type must not stop the others from binding.
                Engine.Log.Warning($"Lua class {LuaName} is not fully exposed: {e.Message}");
            }
            // Published only once filled, since readers do not lock. After a caught exception the
            // partly filled side is published too, and is not built again; any other exception
            // leaves the slot null, so the next access tries again.
            Volatile.Write(ref slot, side);
            return side;
        }
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the Base chain. Members of a base class that is not
    /// exposed therefore do not show up here.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.DeclaredOnly;

    private void BuildStatic(Members side)
    {
        if (Type.IsEnum)
        {
            // Goes by name rather than by value, so two names for the same number each get an
            // entry.
            foreach (var name in Enum.GetNames(Type))
                side.EnumValues.Add(new(name, Convert.ToInt64(Enum.Parse(Type, name), System.Globalization.CultureInfo.InvariantCulture)));
            return;
        }
        const BindingFlags flags = Declared | BindingFlags.Static;
        var methods = new Dictionary<string, List<MethodBase>>(StringComparer.Ordinal);
        // Special names cover property and event accessors and operators, which are handled
        // elsewhere. Overloads are collected first because a MethodGroup needs its full list when
        // constructed.
        foreach (var m in Type.GetMethods(flags))
            if (!m.IsSpecialName && !Hidden(m) && IsCallable(m)) Add(methods, m.Name, m);
        foreach (var kv in methods) side.Methods[kv.Key] = CallTargets.Register(new MethodGroup(Member(kv.Key), kv.Value, instance: false));
        AddAccessors(side, flags, instance: false);
        // Static classes are left out here as well, being abstract and sealed in metadata.
        if (!Type.IsAbstract && !Type.IsInterface)
        {
            var ctors = CallableConstructors().Cast<MethodBase>().ToList();
            if (ctors.Count > 0) side.Constructor = CallTargets.Register(new MethodGroup(Member("New"), ctors, instance: false));
            // Reflection does not list a struct's implicit parameterless constructor. A struct
            // declaring only (float x, float y) has one entry in ctors and none without
            // parameters, so its group is wrapped together with the type; with no callable
            // constructor at all, the group passed is null.
            if (Type.IsValueType && !ctors.Any(c => c.GetParameters().Length == 0))
                side.Constructor = CallTargets.Register(new ConstructorTarget(Member("New"), side.Constructor as MethodGroup, Type));
        }
    }

    private void BuildInstance(Members side)
    {
        if (Type.IsEnum) return;
        var methods = new Dictionary<string, List<MethodBase>>(StringComparer.Ordinal);
        foreach (var m in Type.GetMethods(Declared | BindingFlags.Instance))
            if (!m.IsSpecialName && !Hidden(m) && IsCallable(m)) Add(methods, m.Name, m);
        var operators = new Dictionary<string, List<MethodBase>>(StringComparer.Ordinal);
        foreach (var m in Type.GetMethods(Declared | BindingFlags.Static))
            if (m.IsSpecialName && s_operators.TryGetValue(m.Name, out string? meta) && !Hidden(m) && IsCallable(m)) Add(operators, meta, m);
        foreach (var kv in methods) side.Methods[kv.Key] = CallTargets.Register(new MethodGroup(Member(kv.Key), kv.Value, instance: true));
        // Operators are static methods, so instance is false and arguments count from stack slot
        // 1: for a + b, a is the first argument and b the second, with no separate self.
        foreach (var kv in operators) side.Operators[kv.Key] = CallTargets.Register(new MethodGroup(Member(kv.Key), kv.Value, instance: false));
        AddAccessors(side, Declared | BindingFlags.Instance, instance: true);
    }

    private void AddAccessors(Members side, BindingFlags flags, bool instance)
    {
        foreach (var p in Type.GetProperties(flags))
        {
            if (Hidden(p) || p.GetIndexParameters().Length > 0 || !Plain(p.PropertyType)) continue;
            // Reflection returns a property when either accessor is public, so each is checked
            // alone: { get; private set; } yields a getter and no setter.
            if (p.GetMethod is { IsPublic: true })
                side.Getters[p.Name] = CallTargets.Register(new AccessorTarget(Member(p.Name), p, instance, setter: false));
            if (p.SetMethod is { IsPublic: true })
                side.Setters[p.Name] = CallTargets.Register(new AccessorTarget(Member(p.Name), p, instance, setter: true));
        }
        foreach (var f in Type.GetFields(flags))
        {
            if (Hidden(f) || !Plain(f.FieldType)) continue;
            side.Getters[f.Name] = CallTargets.Register(new AccessorTarget(Member(f.Name), f, instance, setter: false));
            // Readonly fields and constants can be read but get no setter.
            if (!f.IsInitOnly && !f.IsLiteral)
                side.Setters[f.Name] = CallTargets.Register(new AccessorTarget(Member(f.Name), f, instance, setter: true));
        }
        foreach (var e in Type.GetEvents(flags))
        {
            if (Hidden(e) || e.AddMethod is not { IsPublic: true }) continue;
            side.Getters[e.Name] = CallTargets.Register(new AccessorTarget(Member(e.Name), e, instance, setter: false));
            // Assigning the proxy back (o.Event = o.Event + f) is accepted and changes nothing further.
            side.Setters[e.Name] = CallTargets.Register(new EventAssignTarget(Member(e.Name), instance));
        }
    }

    /// <summary>
    /// Keeps the order in which reflection returned the methods, and that order matters:
    /// MethodGroup replaces its best candidate only on a strictly higher score, so the earlier
    /// overload wins a tie.
    /// </summary>
    private static void Add(Dictionary<string, List<MethodBase>> map, string name, MethodBase m)
    {
        if (!map.TryGetValue(name, out var list)) map[name] = list = new List<MethodBase>();
        list.Add(m);
    }

    /// <summary>
    /// The attribute is not inherited, so an override must carry its own. The second test sees only
    /// the declaring type and the name, so overloads of one name get the same answer from it.
    /// </summary>
    private static bool Hidden(MemberInfo m) =>
        m.IsDefined(typeof(LuaHiddenAttribute), inherit: false) || (m.DeclaringType is { } t && EngineClasses.IsHidden(t, m.Name));

    /// <summary>Members whose signature can cross: no generics, pointers, spans or other stack-only types.</summary>
    public static bool IsCallable(MethodBase m)
    {
        if (m.ContainsGenericParameters) return false;
        if (m is MethodInfo mi && mi.ReturnType != typeof(void) && !Plain(mi.ReturnType)) return false;
        foreach (var p in m.GetParameters())
        {
            // The ref is stripped before the test because Plain refuses by-ref types. So out int
            // passes as int, ref Span<int> fails on its element type, and an in parameter is
            // refused by the IsIn check below. A ref return is not stripped, and so is refused.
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
