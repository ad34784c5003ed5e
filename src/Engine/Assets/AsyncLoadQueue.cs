namespace Engine;

/// <summary>
/// Completes archive opens and asset loads on the main thread, early in each frame. Archive bytes are read and
/// checked on a worker; assets are made on the main thread (they create engine objects), one frame after the
/// request. Requests pending when the runtime stops are dropped.
/// </summary>
internal static class AsyncLoadQueue
{
    private sealed record PendingOpen(ArchiveOpenRequest Request, Task<(ArchiveContent? Content, string Error)> Work);

    private sealed record PendingLoad(AssetLoadRequest Request, Func<EngineObject[]> Load);

    private static readonly List<PendingOpen> s_opens = new();
    private static readonly List<PendingLoad> s_loads = new();
    private static IDisposable? s_hook;

    public static ArchiveOpenRequest Open(Func<(ArchiveContent? Content, string Error)> work, string source)
    {
        EnsureHooked();
        var request = new ArchiveOpenRequest(source);
        var task = Task.Run(() =>
        {
            var result = work();
            request.MarkRead();
            return result;
        });
        s_opens.Add(new PendingOpen(request, task));
        return request;
    }

    public static AssetLoadRequest Load(Func<EngineObject[]> load)
    {
        EnsureHooked();
        var request = new AssetLoadRequest();
        s_loads.Add(new PendingLoad(request, load));
        return request;
    }

    private static void EnsureHooked()
    {
        if (s_hook is not null) return;
        s_hook = Runtime.AddPhaseHook(FramePhase.EarlyUpdate, Drain);
        Runtime.Stopped += Drop;
    }

    private static void Drain()
    {
        for (int i = 0; i < s_opens.Count;)
        {
            var pending = s_opens[i];
            if (!pending.Work.IsCompleted)
            {
                i++;
                continue;
            }
            s_opens.RemoveAt(i);
            var opened = pending.Work.IsCompletedSuccessfully
                ? pending.Work.Result
                : (null, $"Archive '{pending.Request.Source}' could not be opened: {pending.Work.Exception?.GetBaseException().Message ?? "canceled"}");
            var archive = AssetArchive.Publish(opened, pending.Request.Source, builtIn: false, out var error);
            Complete(() => pending.Request.Finish(archive, error));
        }

        // Loads queued while this runs (from completion callbacks) wait for the next frame.
        var loads = s_loads.ToArray();
        s_loads.Clear();
        foreach (var pending in loads)
        {
            EngineObject[] result;
            try
            {
                result = pending.Load();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                result = Array.Empty<EngineObject>();
            }
            Complete(() => pending.Request.Finish(result));
        }
    }

    private static void Complete(Action finish)
    {
        try
        {
            finish();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void Drop()
    {
        foreach (var pending in s_opens)
            pending.Work.ContinueWith(static t =>
            {
                if (t.IsCompletedSuccessfully) t.Result.Content?.Dispose();
            }, System.Threading.Tasks.TaskScheduler.Default);
        s_opens.Clear();
        s_loads.Clear();
    }
}
