namespace Shell.Tests.Net;

/// <summary>Polls a condition that pool threads make true, running one step (a frame) between polls.</summary>
internal static class Eventually
{
    // Generous: a loaded machine can hold pool threads up for seconds; the bound only stops a hung test.
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public static void True(Func<bool> condition, Action? step = null, string? what = null)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail("Timed out waiting for " + (what ?? "the condition"));
            step?.Invoke();
            Thread.Sleep(1);
        }
    }
}
