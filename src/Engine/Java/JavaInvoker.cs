/*
 * Runs the constructors, methods and static reads that JavaObject asks for, along two paths. For
 * an ordinary managed type, the candidates of a name are listed by reflection, scored against the
 * values and the winner invoked, with its declared return type checked first where a typed result
 * is wanted. An IJavaDynamicObject picks its own method from the name and unwrapped values, so its
 * result can be checked only after the call. Failed lookups and exceptions thrown by the called
 * code surface as JavaException, for which the class name is passed along beside the type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Java;

/// <summary>
/// Finds and calls the members of a registered type by their Java names. Overloads are chosen as a Java call
/// site would: same name, same number of values, every value of the parameter's own type (no widening: an int
/// does not reach a long parameter); the overload with the most exact types wins. Values that are Java objects
/// pass as the objects they wrap; results pass back as the typed value asked for.
/// </summary>
internal static class JavaInvoker
{
    /// <summary>
    /// Keyed by type, name and static or instance. It holds the whole overload list, not the chosen
    /// overload, because the choice depends on the values of each call.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodBase[]> Candidates = new();

    // ---- calling

    public static object Construct(Type type, string className, object?[] args)
    {
        var constructor = Choose(type, ".ctor", isStatic: false, args)
            ?? throw JavaException.NoSuchMethod(className, "<init>", Describe(args));
        return Invoke(constructor, null, args)!;
    }

    public static T Call<T>(Type type, string className, object? instance, string method, object?[] args)
    {
        // A null instance means a static call, so instance callers must have checked for an object
        // beforehand.
        var target = FindMethod(type, className, instance is null, method, args);
        var info = (MethodInfo)target;
        // Checked before invoking, so asking for the wrong result type throws without running the
        // method and its side effects.
        if (!Returns<T>(info.ReturnType))
            throw JavaException.NoSuchMethod(className, method, $"gives {info.ReturnType.Name}, not {typeof(T).Name}");
        return Convert<T>(Invoke(target, instance, args));
    }

    /// <summary>
    /// Makes no check of the return type: a method that gives a value may be called here, and the
    /// value is dropped.
    /// </summary>
    public static void Call(Type type, string className, object? instance, string method, object?[] args) =>
        Invoke(FindMethod(type, className, instance is null, method, args), instance, args);

    public static T GetStatic<T>(Type type, string className, string field)
    {
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Static;
        // A field wins over a property of the same name. Without FlattenHierarchy, statics
        // inherited from a base type are not found.
        var fieldInfo = type.GetField(field, Flags);
        var property = fieldInfo is null ? type.GetProperty(field, Flags) : null;
        var declared = fieldInfo?.FieldType ?? property?.PropertyType;
        if (declared is null || (property is not null && property.GetMethod is null))
            throw JavaException.NoSuchField(className, field);
        if (!Returns<T>(declared))
            throw JavaException.NoSuchMethod(className, field, $"is {declared.Name}, not {typeof(T).Name}");
        return Convert<T>(fieldInfo is not null ? fieldInfo.GetValue(null) : property!.GetValue(null));
    }

    // ---- objects that answer their calls themselves

    public static object ConstructDynamic(IJavaDynamicObject javaClass, string className, object?[] args) =>
        InvokeDynamic(javaClass, className, IJavaDynamicObject.Constructor, args)
            ?? throw JavaException.NoSuchMethod(className, "<init>", Describe(args));

    public static object? InvokeDynamic(IJavaDynamicObject target, string className, string method, object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        // Unwrapping stays outside the try, so a disposed JavaObject among the values raises
        // ObjectDisposedException rather than a Java RuntimeException.
        var values = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
            values[i] = Unwrap(args[i]);
        bool found;
        object? result;
        try
        {
            // False means no such method, which is distinct from a true answer with a null result.
            found = target.TryInvoke(method, values, out result);
        }
        catch (Exception e) when (e is not JavaException)
        {
            throw new JavaException("java.lang.RuntimeException", e.Message, e);
        }
        return found ? result : throw JavaException.NoSuchMethod(className, method, $"no method taking {Describe(args)}");
    }

    public static T CallDynamic<T>(IJavaDynamicObject target, string className, string method, object?[] args)
    {
        object? result = InvokeDynamic(target, className, method, args);
        // The wrapper takes the class name the object itself reports, not one looked up in the
        // registry.
        if (typeof(T) == typeof(JavaObject) && result is IJavaDynamicObject made)
            return (T)(object)JavaObject.Wrap(made, made.JavaClassName);
        // Null is accepted for reference types; a value type has no null to give, so it throws.
        if (result is null)
            return typeof(T).IsValueType ? throw JavaException.NoSuchMethod(className, method, $"gives nothing, not {typeof(T).Name}") : default!;
        return result is T typed ? typed : throw JavaException.NoSuchMethod(className, method, $"gives {result.GetType().Name}, not {typeof(T).Name}");
    }

    // ---- lookup

    private static MethodBase FindMethod(Type type, string className, bool isStatic, string method, object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        return Choose(type, method, isStatic, args)
            ?? throw JavaException.NoSuchMethod(className, method,
                $"no {(isStatic ? "static" : "instance")} method taking {Describe(args)}");
    }

    private static MethodBase? Choose(Type type, string name, bool isStatic, object?[] args)
    {
        var candidates = Candidates.GetOrAdd((type, name, isStatic), key => List(key.Item1, key.Item2, key.Item3));
        MethodBase? best = null;
        // Starts at -1, the score of a misfit, so a fitting overload with no exact match (score 0)
        // still wins. On equal scores the strict comparison keeps the earlier candidate.
        int bestScore = -1;
        foreach (var candidate in candidates)
        {
            int score = Score(candidate.GetParameters(), args);
            if (score > bestScore)
            {
                best = candidate;
                bestScore = score;
            }
        }
        return best;
    }

    private static MethodBase[] List(Type type, string name, bool isStatic)
    {
        if (name == ".ctor")
            return type.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        // Generic definitions are left out because a by-name call carries no type arguments to
        // close them with.
        return type.GetMethods(flags).Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToArray<MethodBase>();
    }

    /// <summary>-1 when the values do not fit the parameters, else the number of exact type matches.</summary>
    private static int Score(ParameterInfo[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length)
            return -1;
        int exact = 0;
        for (int i = 0; i < args.Length; i++)
        {
            var wanted = parameters[i].ParameterType;
            var value = Unwrap(args[i]);
            // Null fits a reference or Nullable parameter but counts as no exact match. For ("a",
            // null), a (string, object) overload scores 1 and (object, object) scores 0, so the
            // first is chosen.
            if (value is null)
            {
                if (wanted.IsValueType && Nullable.GetUnderlyingType(wanted) is null)
                    return -1;
                continue;
            }
            // A boxed int is not an instance of long, so 5 offered to a long parameter rules the
            // overload out.
            if (!wanted.IsInstanceOfType(value))
                return -1;
            if (value.GetType() == wanted)
                exact++;
        }
        return exact;
    }

    // ---- values

    private static object? Invoke(MethodBase target, object? instance, object?[] args)
    {
        // A fresh array, so the caller's own values keep their JavaObject wrappers.
        var values = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
            values[i] = Unwrap(args[i]);
        try
        {
            // A constructor needs the overload without a target, which creates the object; the
            // other one expects an existing instance.
            return target is ConstructorInfo constructor ? constructor.Invoke(values) : target.Invoke(instance, values);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // What the Java code threw reaches the caller as a Java exception with the Java text.
            if (e.InnerException is JavaException java)
                throw java;
            throw new JavaException("java.lang.RuntimeException", e.InnerException.Message, e.InnerException);
        }
    }

    /// <summary>
    /// A class reference has no instance and so passes as null; a disposed reference throws here.
    /// </summary>
    private static object? Unwrap(object? value) => value is JavaObject java ? java.Instance : value;

    /// <summary>
    /// Decides from the declared type alone. Object takes anything but void, JavaObject takes any
    /// reference type since the result can be wrapped, and other types need the same type or a
    /// reference conversion: string reaches IComparable, int does not reach long.
    /// </summary>
    private static bool Returns<T>(Type declared)
    {
        var wanted = typeof(T);
        if (wanted == typeof(object))
            return declared != typeof(void);
        if (typeof(JavaObject).IsAssignableFrom(wanted))
            return !declared.IsValueType && declared != typeof(void);
        return wanted == declared || (!declared.IsValueType && wanted.IsAssignableFrom(declared));
    }

    private static T Convert<T>(object? value)
    {
        // After the Returns check, null can meet a value type T only when T is Nullable, so
        // default is null here and never a made-up zero.
        if (value is null)
            return default!;
        // Named after the runtime type of the value, which may be more derived than the declared
        // return type.
        if (typeof(T) == typeof(JavaObject) && value is not JavaObject)
            return (T)(object)JavaObject.Wrap(value, JavaClassRegistry.NameOf(value.GetType()));
        return (T)value;
    }

    /// <summary>
    /// Builds the value list for error texts: 5 and null give "(Int32, null)". A JavaObject shows
    /// its Java class name, which stays readable after disposal.
    /// </summary>
    private static string Describe(object?[] args) => args.Length == 0
        ? "no values"
        : "(" + string.Join(", ", args.Select(a => a is null ? "null" : a is JavaObject j ? j.ClassName : a.GetType().Name)) + ")";
}
