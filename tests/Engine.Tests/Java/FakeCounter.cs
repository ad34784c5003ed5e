/*
 * Gives the Java bridge managed types to find under Java names. Lookups go by the exact member
 * name, so the Java spelling must stay, and changing a signature or a constant changes what
 * JavaBridgeTests expects.
 */
using Engine.Java;

namespace Engine.Tests.Java;

/// <summary>A small Java class played by a managed type, with the shapes of members the bridge must reach.</summary>
public sealed class FakeCounter
{
    public const string JavaName = "com.test.Counter";

#pragma warning disable CA2211 // Java static fields
    public static string LABEL = "counter";
    public static int LIMIT = 9;
    public static FakeCounter? shared;
#pragma warning restore CA2211

    private int _value;

    public FakeCounter() { }

    public FakeCounter(int start) => _value = start;

    /// <summary>
    /// Shares its argument count with the int constructor, so only the argument's type can tell
    /// them apart.
    /// </summary>
    public FakeCounter(string start) => _value = int.Parse(start, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A property, unlike LABEL and LIMIT; the bridge must read both kinds as static fields.
    /// </summary>
    public static int VERSION => 3;

    public static int twice(int n) => 2 * n;

    public int get() => _value;

    public void add(int n) => _value += n;

    /// <summary>
    /// Differs from the other add by count: add(2, 3) raises the value by 6.
    /// </summary>
    public void add(int n, int times) => _value += n * times;

    public string describe() => $"{LABEL}={_value}";

    public string describe(string prefix) => prefix + describe();

    public bool isZero() => _value == 0;

    public byte[] bytes() => [(byte)_value, 0, 255];

    public FakeCounter copy() => new(_value);

    public string? nothing() => null;

    /// <summary>
    /// Takes a long so that a call with an int can show that arguments are not widened.
    /// </summary>
    public long wide(long n) => n;

    public int sum(FakeCounter other) => _value + other._value;

    /// <summary>
    /// Throws an ordinary .NET exception, which the bridge has to translate; failJava throws one
    /// that already has its Java form.
    /// </summary>
    public void fail() => throw new InvalidOperationException("bad state");

    public void failJava() => throw new JavaException("java.lang.SecurityException", "permission denied");
}

/// <summary>A nested Java class ("Outer$Inner").</summary>
public static class FakeBuildVersion
{
    public const string JavaName = "com.test.Build$VERSION";

    public static int SDK_INT => 30;
}
