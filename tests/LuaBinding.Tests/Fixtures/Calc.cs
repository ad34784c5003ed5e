/*
 * Supplies the host types that the binding tests expose to Lua as Test.Calc, Test.Shade and
 * Test.Advanced. Bodies are kept trivial so that a wrong result points at argument or result
 * conversion and not at the method. Tests depend on the exact constants and return strings, so
 * changing one means changing the expected values in the test classes.
 */
using LuaBinding.Exposure;

namespace LuaBinding.Tests.Fixtures;

/// <summary>
/// Carries no LuaClass attribute, unlike ExposedShade, yet can still be used as a parameter and a
/// result of exposed methods.
/// </summary>
public enum Shade
{
    Light = 1,
    Dark = 7,
}

[LuaClass("Test.Shade")]
public enum ExposedShade
{
    Off = 0,
    On = 3,
}

/// <summary>A host class with the member kinds scripts meet.</summary>
[LuaClass("Test.Calc")]
public class Calc
{
    public const int Answer = 42;

    public static readonly string Title = "calc";

    public static int Counter;

    public Calc() { }

    public Calc(int start) => Value = start;

    public int Value { get; set; }

    public int ReadOnly => Value * 2;

    public string? Label;

    public static int Add(int a, int b) => a + b;

    public static double Mix(int a, double b, bool flip) => flip ? b - a : a + b;

    public static string Pick(int x) => "int";

    public static string Pick(string x) => "string";

    public static string Pick(double x) => "double";

    public static string Pick(Calc x) => "calc";

    public static string Pick(int x, int y) => "two";

    public static string Pick(Shade s, string t) => "shade " + (int)s + " " + t;

    /// <summary>
    /// Integer division drops the remainder, so 7 sets half to 3 and returns false; half is set in
    /// both cases.
    /// </summary>
    public static bool TryHalve(int n, out int half)
    {
        half = n / 2;
        return n % 2 == 0;
    }

    public static int Scaled(int n, int factor = 10) => n * factor;

    public static byte[] Echo(byte[] data) => data;

    public static int Sum(int[] values) => values.Sum();

    public static int CountKeys(Dictionary<string, int> map) => map.Count;

    public static string Describe(List<string> items) => string.Join(",", items);

    public static Shade Flip(Shade s) => s == Shade.Light ? Shade.Dark : Shade.Light;

    public static void Throw(string message) => throw new InvalidOperationException(message);

    public static int Narrow(int v) => v;

    public static long Wide(long v) => v;

    public static byte Small(byte v) => v;

    public int AddTo(int n)
    {
        Value += n;
        return Value;
    }

    public Calc Self() => this;

    /// <summary>
    /// Created once, so repeated reads give the same object and scripts must see one identical
    /// userdata.
    /// </summary>
    public static Calc Shared { get; } = new(5);

    public static int Apply(Func<int, int> f, int x) => f(x);

    public event Action<int>? Changed;

    public void Raise(int v) => Changed?.Invoke(v);

    /// <summary>
    /// Counts subscriptions, not distinct handlers: the same handler added twice gives 2, and no
    /// handler at all gives 0.
    /// </summary>
    public int HandlerCount => Changed?.GetInvocationList().Length ?? 0;

    [LuaHidden]
    public static int Secret() => 1;
}

[LuaClass("Test.Advanced")]
public class AdvancedCalc : Calc
{
    public string Kind => "advanced";
}
