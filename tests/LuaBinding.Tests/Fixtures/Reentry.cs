using LuaBinding.Exposure;

namespace LuaBinding.Tests.Fixtures;

/// <summary>Host members that call back into Lua from inside their own call, with 0, 1 or several Lua arguments on their frame.</summary>
[LuaClass("Test.Reentry")]
public static class Reentry
{
    /// <summary>The Lua function the members call, with the values "a" and 2.</summary>
    public static LuaFunction? Target { get; set; }

    /// <summary>A static getter: its frame holds no Lua value.</summary>
    public static string Results => Describe(Target?.Call("a", 2));

    public static string CallWith(LuaFunction f) => Describe(f.Call("a", 2));

    public static string CallAmong(long x, string y, LuaFunction f, bool z) => Describe(f.Call("a", 2)) + $" ({x} {y} {z})";

    /// <summary>The results as text: "nil" for a failed call, else their count and values.</summary>
    public static string Describe(object?[]? results) =>
        results is null ? "nil" : results.Length + ":" + string.Join(",", results.Select(DescribeValue));

    private static string DescribeValue(object? v) => v switch
    {
        null => "nil",
        LuaFunction => "function",
        LuaTable => "table",
        bool b => b ? "true" : "false",
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "?",
    };
}
