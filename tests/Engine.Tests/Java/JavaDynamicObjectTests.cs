/*
 * Covers classes registered as an IJavaDynamicObject instance instead of a type. The bridge passes
 * construction, static calls and instance calls alike to TryInvoke, which answers by method name.
 * A single Table serves every handle of a test, so its tick count shows which calls arrived.
 */
using Engine.Java;

namespace Engine.Tests.Java;

/// <summary>Java classes whose calls a table answers: construction, statics, typed results and failures.</summary>
public sealed class JavaDynamicObjectTests : IDisposable
{
    private const string Name = "test.dynamic.Table";

    /// <summary>A class whose one object echoes "echo" calls, counts "tick" calls and throws on "fail".</summary>
    private sealed class Table : IJavaDynamicObject
    {
        public int Ticks;

        public string JavaClassName => Name;

        /// <summary>
        /// Returning false means there is no such method, which the bridge turns into
        /// NoSuchMethodError. Returning true with a null result means the call succeeded without a
        /// value.
        /// </summary>
        public bool TryInvoke(string method, object?[] args, out object? result)
        {
            result = null;
            switch (method)
            {
                // The guard covers both names, so a constructor call with an argument falls
                // through to default and is refused.
                case IJavaDynamicObject.Constructor or "instance" when args.Length == 0: result = this; return true;
                case "echo" when args.Length == 1: result = args[0]; return true;
                case "tick": Ticks++; return true;
                case "fail": throw new InvalidOperationException("boom");
                default: return false;
            }
        }
    }

    private readonly Table _table = new();

    public JavaDynamicObjectTests() => JavaClassRegistry.Register(Name, _table);

    public void Dispose() => JavaClassRegistry.Unregister(Name);

    [Fact]
    public void Objects_come_from_the_constructor_or_the_static_instance_and_answer_by_the_table()
    {
        using var made = new JavaObject(Name);
        using var javaClass = new JavaClass(Name);
        using var shared = javaClass.CallStatic<JavaObject>("instance");

        made.Call("tick");
        shared.Call("tick");

        // One tick came from the constructed handle and one from the static instance; the total of
        // 2 proves that both reach the same table.
        Assert.Equal(2, _table.Ticks);
        Assert.Equal(Name, shared.ClassName);
        Assert.Equal("hi", made.Call<string>("echo", "hi"));
        Assert.True(made.Call<bool>("echo", true));
        Assert.True(JavaClassRegistry.IsRegistered(Name));
    }

    [Fact]
    public void Missing_methods_wrong_results_and_thrown_errors_fail_as_Java_exceptions()
    {
        using var made = new JavaObject(Name);

        Assert.Contains("NoSuchMethodError", Assert.Throws<JavaException>(() => made.Call("nothing")).Message, StringComparison.Ordinal);
        // The echoed text is not converted to the requested type; the message names the type that
        // was asked for.
        Assert.Contains("not Int32", Assert.Throws<JavaException>(() => made.Call<int>("echo", "text")).Message, StringComparison.Ordinal);
        // The method exists but yields null, which cannot be returned as an int.
        Assert.Throws<JavaException>(() => made.Call<int>("tick"));
        Assert.Equal("java.lang.RuntimeException: boom", Assert.Throws<JavaException>(() => made.Call("fail")).Message);
        Assert.Throws<JavaException>(() => new JavaObject(Name, 1));
    }

    [Fact]
    public void A_type_registered_under_the_name_replaces_the_table()
    {
        JavaClassRegistry.Register(Name, typeof(FakeCounter));
        // The table refuses a constructor argument, so this line works only if the type has taken
        // over the name.
        using var counter = new JavaObject(Name, 2);
        Assert.Equal(2, counter.Call<int>("get"));
        JavaClassRegistry.Unregister(Name);
        // Unregistering the type does not bring the earlier table back. Dispose then unregisters
        // the name a second time, which must do no harm.
        Assert.False(JavaClassRegistry.IsRegistered(Name));
    }
}
