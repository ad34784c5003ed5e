/*
 * Tests the bridge from JavaObject and JavaClass handles through JavaClassRegistry to members of
 * managed types. The constructor registers the fake classes under their Java names; handles then
 * look members up by name, arguments and requested result type, and failures surface as
 * JavaException. The registry and the static fields of the fakes outlive a test, so Dispose has to
 * undo both.
 */
using Engine.Java;

namespace Engine.Tests.Java;

public sealed class JavaBridgeTests : IDisposable
{
    public JavaBridgeTests()
    {
        JavaClassRegistry.Register(FakeCounter.JavaName, typeof(FakeCounter));
        JavaClassRegistry.Register(FakeBuildVersion.JavaName, typeof(FakeBuildVersion));
    }

    public void Dispose()
    {
        JavaClassRegistry.Unregister(FakeCounter.JavaName);
        JavaClassRegistry.Unregister(FakeBuildVersion.JavaName);
        // Only one test registers the player class, so this call must also work for a name that is
        // not registered.
        JavaClassRegistry.Unregister(JavaBridge.PlayerClassName);
        FakeCounter.shared = null;
    }

    [Fact]
    public void ObjectsAreMadeAndCalledWithTypedResults()
    {
        using var counter = new JavaObject(FakeCounter.JavaName, 4);
        counter.Call("add", 3);

        // The object started at 4 and add raised it by 3; the describe and bytes results below
        // rest on the same 7.
        Assert.Equal(7, counter.Call<int>("get"));
        Assert.False(counter.Call<bool>("isZero"));
        Assert.Equal("counter=7", counter.Call<string>("describe"));
        Assert.Equal(new byte[] { 7, 0, 255 }, counter.Call<byte[]>("bytes"));
        Assert.Null(counter.Call<string>("nothing"));
        // The method returns a managed FakeCounter, which the bridge wraps in a new handle and
        // names by its registered Java class.
        using var copy = counter.Call<JavaObject>("copy");
        Assert.Equal(FakeCounter.JavaName, copy.ClassName);
        // A handle passed as an argument is unwrapped to the object behind it: the copy's 7 plus
        // the counter's 7 make 14.
        Assert.Equal(14, copy.Call<int>("sum", counter));
    }

    [Fact]
    public void OverloadsAreChosenByCountThenByType()
    {
        // The text argument selects the string constructor, which parses it to 5.
        using var fromText = new JavaObject(FakeCounter.JavaName, "5");
        Assert.Equal(5, fromText.Call<int>("get"));

        // Two arguments select add(n, times): 5 + 2 * 3 = 11.
        fromText.Call("add", 2, 3);
        Assert.Equal(11, fromText.Call<int>("get"));
        Assert.Equal("n:counter=11", fromText.Call<string>("describe", "n:"));
    }

    [Fact]
    public void StaticMethodsAndFieldsAreRead()
    {
        FakeCounter.shared = new FakeCounter(2);
        using var type = new JavaClass(FakeCounter.JavaName);

        Assert.Equal(8, type.CallStatic<int>("twice", 4));
        Assert.Equal("counter", type.GetStatic<string>("LABEL"));
        Assert.Equal(9, type.GetStatic<int>("LIMIT"));
        // VERSION is a static property on the managed side and still reads as a field.
        Assert.Equal(3, type.GetStatic<int>("VERSION"));
        using var shared = type.GetStatic<JavaObject>("shared");
        Assert.Equal(2, shared.Call<int>("get"));
        Assert.Equal(30, new JavaClass(FakeBuildVersion.JavaName).GetStatic<int>("SDK_INT"));
    }

    /// <summary>
    /// Pairs each failing lookup with the start of its error text. The lookups are lambdas, so
    /// nothing runs until Assert.Throws calls them. The rows show that matching is strict: an int
    /// does not fit a long parameter, a string result does not serve a request for int, and an
    /// instance method cannot be reached through a JavaClass. A constructor without a match is
    /// reported as &lt;init&gt;.
    /// </summary>
    public static TheoryData<Action, string> FailedLookups => new()
    {
        { () => _ = new JavaClass("com.test.Missing"), "java.lang.ClassNotFoundException: com.test.Missing" },
        { () => _ = new JavaObject("com.test.Missing", 1), "java.lang.ClassNotFoundException: com.test.Missing" },
        { () => new JavaObject(FakeCounter.JavaName).Call("missing"), "java.lang.NoSuchMethodError: com.test.Counter.missing" },
        { () => new JavaObject(FakeCounter.JavaName).Call("add", "1"), "java.lang.NoSuchMethodError: com.test.Counter.add" },
        { () => new JavaObject(FakeCounter.JavaName).Call<long>("wide", 1), "java.lang.NoSuchMethodError: com.test.Counter.wide" },
        { () => new JavaObject(FakeCounter.JavaName).Call<int>("describe"), "java.lang.NoSuchMethodError: com.test.Counter.describe" },
        { () => new JavaObject(FakeCounter.JavaName, 1.5), "java.lang.NoSuchMethodError: com.test.Counter.<init>" },
        { () => new JavaClass(FakeCounter.JavaName).Call<int>("get"), "java.lang.NoSuchMethodError: com.test.Counter.get" },
        { () => new JavaClass(FakeCounter.JavaName).CallStatic<int>("get"), "java.lang.NoSuchMethodError: com.test.Counter.get" },
        { () => new JavaClass(FakeCounter.JavaName).GetStatic<int>("MISSING"), "java.lang.NoSuchFieldError: com.test.Counter.MISSING" },
    };

    [Theory]
    [MemberData(nameof(FailedLookups))]
    public void FailedLookupsThrowTheBridgeException(Action lookup, string javaText)
    {
        var error = Assert.Throws<JavaException>(lookup);
        // Only the beginning is compared, so the bridge may add details after it.
        Assert.StartsWith(javaText, error.Message);
    }

    [Fact]
    public void ExceptionsOfTheJavaCodeReachTheCallerWithTheJavaText()
    {
        using var counter = new JavaObject(FakeCounter.JavaName);

        var java = Assert.Throws<JavaException>(() => counter.Call("failJava"));
        // An exception that is already a JavaException keeps its own class name and text.
        Assert.Equal("java.lang.SecurityException: permission denied", java.Message);
        var other = Assert.Throws<JavaException>(() => counter.Call("fail"));
        // Any other exception type here becomes a java.lang.RuntimeException, with the .NET
        // exception kept as InnerException for diagnosis.
        Assert.Equal("java.lang.RuntimeException: bad state", other.Message);
        Assert.IsType<InvalidOperationException>(other.InnerException);
    }

    [Fact]
    public void ReleasedReferenceRefusesCalls()
    {
        var counter = new JavaObject(FakeCounter.JavaName);
        // Disposes by hand, since the call after the release is what is being tested.
        counter.Dispose();
        Assert.Throws<ObjectDisposedException>(() => counter.Call<int>("get"));
    }

    [Fact]
    public void CurrentActivityIsThePlayerClassStaticField()
    {
        // The player class is not registered yet, so reading the activity fails instead of giving
        // null.
        Assert.Throws<JavaException>(() => JavaBridge.CurrentActivity);

        JavaClassRegistry.Register(JavaBridge.PlayerClassName, typeof(FakePlayer));
        FakePlayer.currentActivity = new FakeCounter(6);
        using var activity = JavaBridge.CurrentActivity;
        Assert.Equal(6, activity!.Call<int>("get"));

        FakePlayer.currentActivity = null;
        // With the class registered but its field null, the result is null and not a handle around
        // nothing.
        Assert.Null(JavaBridge.CurrentActivity);
    }

    public static class FakePlayer
    {
#pragma warning disable CA2211
        public static object? currentActivity;
#pragma warning restore CA2211
    }
}
