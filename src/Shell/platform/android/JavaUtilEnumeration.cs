/*
 * Steps through a Java enumeration, passing each drawn element to a caller-supplied function that
 * makes the C# wrapper.
 */
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>java.util.Enumeration whose elements are wrapped by <paramref name="creator"/>.</summary>
public sealed class JavaUtilEnumeration<T>(JavaObject? jobject, Func<JavaObject, T> creator)
{
    private readonly Func<JavaObject, T> creator_ = creator ?? throw new ArgumentNullException(nameof(creator));

    public JavaObject? Jobject { get; } = jobject;

    public bool hasMoreElements() => JavaRef.Require(Jobject, nameof(JavaUtilEnumeration<T>)).Call<bool>("hasMoreElements");

    /// <summary>
    /// The inner check rejects a missing enumeration, the outer one a null element, so the creator
    /// never receives null.
    /// </summary>
    public T nextElement() =>
        creator_(JavaRef.Require(JavaRef.Require(Jobject, nameof(JavaUtilEnumeration<T>)).Call<JavaObject>("nextElement"), "element"));
}
