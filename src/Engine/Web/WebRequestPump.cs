namespace Engine.Web;

/// <summary>
/// Makes finished web requests visible on the main thread, at the frame's early-update step: a request's outcome
/// changes only between frames, so code that reads it twice in one frame sees the same thing. With no frame
/// loop running, a request shows its outcome as soon as it is read.
/// </summary>
internal static class WebRequestPump
{
    private static readonly List<WebRequest> UnderWay = new();
    private static IDisposable? _hook;

    /// <summary>Tracks a request that was just sent. Safe from any thread.</summary>
    public static void Track(WebRequest request)
    {
        lock (UnderWay)
        {
            _hook ??= Runtime.AddPhaseHook(FramePhase.EarlyUpdate, Poll);
            UnderWay.Add(request);
        }
    }

    private static void Poll()
    {
        lock (UnderWay)
            UnderWay.RemoveAll(request => request.Adopt());
    }
}
