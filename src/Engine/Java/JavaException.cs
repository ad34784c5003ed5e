namespace Engine.Java;

/// <summary>
/// A Java exception seen from the engine: a failed class, method or field lookup, or an exception thrown by the
/// Java code called. The message is the Java text, "class: detail" as Java prints a throwable.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClassName, string detail, Exception? innerException = null)
        : base($"{javaClassName}: {detail}", innerException)
    {
        JavaClassName = javaClassName;
        Detail = detail;
    }

    /// <summary>The Java exception's class, such as "java.lang.ClassNotFoundException".</summary>
    public string JavaClassName { get; }

    public string Detail { get; }

    internal static JavaException ClassNotFound(string className) =>
        new("java.lang.ClassNotFoundException", className);

    internal static JavaException NoSuchMethod(string className, string method, string detail) =>
        new("java.lang.NoSuchMethodError", $"{className}.{method}: {detail}");

    internal static JavaException NoSuchField(string className, string field) =>
        new("java.lang.NoSuchFieldError", $"{className}.{field}: no static field of that name");
}
