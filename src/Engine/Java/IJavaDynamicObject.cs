namespace Engine.Java;

/// <summary>
/// A Java class or object that answers its calls itself rather than through managed members of the same names:
/// how a stand-in whose methods are a table (an outside SDK) plays a Java class. Registered as a class with
/// <see cref="JavaClassRegistry.Register(string, IJavaDynamicObject)"/>, it makes its objects through the method
/// <see cref="Constructor"/> and answers the static calls; its objects answer the instance calls.
/// </summary>
public interface IJavaDynamicObject
{
    /// <summary>The method name under which a class makes a new object.</summary>
    public const string Constructor = "<init>";

    /// <summary>The Java class name the object reports.</summary>
    string JavaClassName { get; }

    /// <summary>Runs a method with the values; false when there is no method of that name taking them.</summary>
    bool TryInvoke(string method, object?[] args, out object? result);
}
