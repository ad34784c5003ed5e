using LuaBinding.Exposure;

namespace LuaBinding.Vm;

/// <summary>
/// One binding start: binds the exposed classes and reports 0, 2, then each new multiple of 5 reached by
/// (int)(i / n * 98) + 2 after class i (from 0) of n, then 100, then completion. After each multiple of 5 it waits
/// one frame, so a progress bar can move; with no progress callback it runs straight through.
/// </summary>
internal sealed class BindingRun(LuaServer server, IReadOnlyList<ExposedClass> classes, Action<int>? progress, Action? completed)
{
    private int _next;
    private int _last = 2;
    private int _waitFrame = -1;

    public bool IsDone { get; private set; }

    public void Begin()
    {
        Report(0);
        Report(2);
        Continue();
    }

    /// <summary>Called from the VM's frame tick.</summary>
    public void OnFrame()
    {
        // Any other frame than the one of the report (a restarted runtime counts frames from 0 again).
        if (IsDone || _waitFrame < 0 || Engine.Time.FrameCount == _waitFrame) return;
        _waitFrame = -1;
        Continue();
    }

    private void Continue()
    {
        int n = classes.Count;
        while (_next < n)
        {
            // A progress callback may have replaced this VM: its start ends there, without completion.
            if (!server.IsLive) return;
            int i = _next++;
            server.BindClass(classes[i]);
            // Exact integer form of (int)(i / n * 98): floating division would drop some multiples of 5.
            int p = (int)((long)i * 98 / n) + 2;
            if (p % 5 == 0 && p != _last)
            {
                _last = p;
                Report(p);
                if (progress is not null)
                {
                    _waitFrame = Engine.Time.FrameCount;
                    return;
                }
            }
        }
        if (!server.IsLive) return;
        Report(100);
        IsDone = true;
        try
        {
            completed?.Invoke();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
        }
    }

    private void Report(int value)
    {
        try
        {
            progress?.Invoke(value);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
        }
    }
}
