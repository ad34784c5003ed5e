using System.Diagnostics;
using Engine;

namespace Tools.Tests.Packer;

/// <summary>Steps frames while pool threads finish work, bounded by wall-clock time rather than a frame count.</summary>
internal static class RuntimeStepping
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public static void StepUntil(this TestRuntime rt, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Limit)
                Assert.Fail($"Timed out after {Limit.TotalSeconds} s waiting for {what}.");
            Thread.Sleep(1);
            rt.Step();
        }
    }
}
