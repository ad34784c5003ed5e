namespace TestSupport;

/// <summary>
/// Managed bytes the current thread allocates while doing some work, measured over a few windows. The runtime can
/// bill a one-off allocation to whichever window it lands in (a method moving up a JIT tier, which on a loaded
/// machine comes late), while an allocation the work itself makes shows in every window.
/// </summary>
internal static class SteadyAllocation
{
    public const int Windows = 3;

    /// <summary>The first window's bytes that come to <paramref name="expected"/>; else the fewest of all windows.</summary>
    public static long Measure(Action work, long expected = 0)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < Windows && fewest != expected; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
