namespace Engine.Java;

/// <summary>A reference to a Java class by name, for its static methods and fields; an unknown name throws
/// "java.lang.ClassNotFoundException".</summary>
public sealed class JavaClass : JavaObject
{
    public JavaClass(string className)
        : base(className, classReference: true)
    {
    }
}
