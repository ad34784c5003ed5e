namespace Shell.Tests.Net;

/// <summary>Polls a condition that pool threads make true, running one step (a frame) between polls.</summary>
internal static class Eventually
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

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
