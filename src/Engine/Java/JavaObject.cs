namespace Engine.Java;

/// <summary>
/// A reference to a Java object: made by a constructor of a registered class or handed back by a call. Methods
/// are called by name with typed results (int, bool, string, byte[], Java objects, ...); what the Java code
/// throws, and a lookup that fails, throws <see cref="JavaException"/>. May be used from any thread.
/// </summary>
public class JavaObject : IDisposable
{
    private readonly Type _type;
    private readonly IJavaDynamicObject? _dynamicClass;
    private object? _instance;
    private bool _disposed;

    // ---- making

    /// <summary>Makes a new Java object with the constructor that takes these values.</summary>
    public JavaObject(string className, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(className);
        ClassName = className;
        _dynamicClass = JavaClassRegistry.DynamicClass(className);
        if (_dynamicClass is not null)
        {
            _type = _dynamicClass.GetType();
            _instance = JavaInvoker.ConstructDynamic(_dynamicClass, className, Values(args));
            return;
        }
        _type = JavaClassRegistry.Resolve(className);
        _instance = JavaInvoker.Construct(_type, className, Values(args));
    }

    /// <summary>Wraps an object that a call gave back.</summary>
    internal static JavaObject Wrap(object instance, string className) => new(instance, className);

    private JavaObject(object instance, string className)
    {
        ClassName = className;
        _type = instance.GetType();
        _instance = instance;
    }

    /// <summary>A reference to the class itself, with no object (<see cref="JavaClass"/>).</summary>
    private protected JavaObject(string className, bool classReference)
    {
        ArgumentNullException.ThrowIfNull(className);
        _ = classReference;
        ClassName = className;
        _dynamicClass = JavaClassRegistry.DynamicClass(className);
        _type = _dynamicClass?.GetType() ?? JavaClassRegistry.Resolve(className);
    }

    public string ClassName { get; }

    /// <summary>The managed object that plays the Java object; null for a class reference.</summary>
    internal object? Instance
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _instance;
        }
    }

    // ---- calling

    /// <summary>Calls an instance method that gives nothing (or whose result is not wanted).</summary>
    public void Call(string method, params object?[]? args)
    {
        var instance = InstanceForCall(method);
        if (instance is IJavaDynamicObject dynamic) JavaInvoker.InvokeDynamic(dynamic, ClassName, method, Values(args));
        else JavaInvoker.Call(Type, ClassName, instance, method, Values(args));
    }

    /// <summary>Calls an instance method and gives its result as <typeparamref name="T"/>.</summary>
    public T Call<T>(string method, params object?[]? args) =>
        InstanceForCall(method) is IJavaDynamicObject dynamic
            ? JavaInvoker.CallDynamic<T>(dynamic, ClassName, method, Values(args))
            : JavaInvoker.Call<T>(Type, ClassName, InstanceForCall(method), method, Values(args));

    /// <summary>Calls a static method of this object's class.</summary>
    public void CallStatic(string method, params object?[]? args)
    {
        if (DynamicClass is { } dynamic) JavaInvoker.InvokeDynamic(dynamic, ClassName, method, Values(args));
        else JavaInvoker.Call(Type, ClassName, null, method, Values(args));
    }

    /// <summary>Calls a static method of this object's class and gives its result.</summary>
    public T CallStatic<T>(string method, params object?[]? args) =>
        DynamicClass is { } dynamic
            ? JavaInvoker.CallDynamic<T>(dynamic, ClassName, method, Values(args))
            : JavaInvoker.Call<T>(Type, ClassName, null, method, Values(args));

    /// <summary>Reads a static field of this object's class.</summary>
    public T GetStatic<T>(string field) =>
        DynamicClass is null ? JavaInvoker.GetStatic<T>(Type, ClassName, field) : throw JavaException.NoSuchField(ClassName, field);

    // ---- releasing

    /// <summary>Releases the reference; using it afterwards throws.</summary>
    public void Dispose()
    {
        _disposed = true;
        _instance = null;
        GC.SuppressFinalize(this);
    }

    private Type Type
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _type;
        }
    }

    private IJavaDynamicObject? DynamicClass
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _dynamicClass;
        }
    }

    private object InstanceForCall(string method) =>
        Instance ?? throw JavaException.NoSuchMethod(ClassName, method, "an instance method needs an object, not a class reference");

    /// <summary>A lone null passed for the values means one null value, as a Java call site would mean it.</summary>
    private static object?[] Values(object?[]? args) => args ?? [null];

    public override string ToString() => $"JavaObject({ClassName})";
}
