/*
 * Holds the running tasks and, in the Tasks and EndOfFrame phases, advances those whose wait is
 * over. Resume works on a copy, so a task added during a step first gets its turn in a later
 * Resume.
 */
namespace Engine;

/// <summary>Every running frame-driven task; resumes the ready ones at their phase of the frame.</summary>
internal sealed class TaskScheduler
{
    private readonly List<FrameTask> _tasks = new();
    private FrameTask[] _snapshot = new FrameTask[16];

    public int Count => _tasks.Count;

    public void Add(FrameTask task) => _tasks.Add(task);

    public void Resume(FramePhase phase)
    {
        int n = _tasks.Count;
        if (n == 0) return;
        // The buffer is reused between calls and at least doubles: 17 tasks make it 32, 40 make it
        // 40.
        if (_snapshot.Length < n) _snapshot = new FrameTask[Math.Max(n, _snapshot.Length * 2)];
        _tasks.CopyTo(_snapshot);
        bool anyFinished = false;
        for (int i = 0; i < n; i++)
        {
            var task = _snapshot[i];
            // Emptied so the buffer does not keep ended tasks in memory.
            _snapshot[i] = null!;
            if (task.IsFinished) { anyFinished = true; continue; }
            if (!EngineObject.IsAlive(task.Owner)) { task.Stop(); anyFinished = true; continue; }
            if (task.IsReady(phase))
            {
                task.Advance();
                if (task.IsFinished) anyFinished = true;
            }
        }
        if (anyFinished) _tasks.RemoveAll(t => t.IsFinished);
    }

    public void Clear()
    {
        // Stopped first, so anyone still holding a task sees it as finished.
        foreach (var t in _tasks) t.Stop();
        _tasks.Clear();
    }
}
