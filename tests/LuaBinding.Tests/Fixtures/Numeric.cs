/*
 * Gives scripts static methods with mixed numeric and bool parameters, whose simple results reveal
 * a misconverted or misplaced argument.
 */
using LuaBinding.Exposure;

namespace LuaBinding.Tests.Fixtures;

[LuaClass("Test.Numeric")]
public static class Numeric
{
    public static double Four(int a, double b, bool c, long d) => c ? a + b + d : 0;

    public static int Two(int a, int b) => a + b;

    public static bool Flag(bool a, float b) => a && b > 0;
}
