namespace Engine;

/// <summary>Deferred and delayed destroys, carried out in the frame's destroy phase in request order.</summary>
internal sealed class Destroyer
{
    private readonly List<(EngineObject Target, double Due)> _pending = new();

    public void Schedule(EngineObject target, float delaySeconds)
    {
        double due = delaySeconds > 0 ? Time.CurrentTimeAsDouble + delaySeconds : double.NegativeInfinity;
        _pending.Add((target, due));
    }

    public void RunDue()
    {
        // Destroy callbacks may schedule more destroys; those due now run in the same pass.
        while (_pending.Count > 0)
        {
            double now = Time.CurrentTimeAsDouble;
            var due = new List<EngineObject>();
            int kept = 0;
            for (int i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].Due <= now) due.Add(_pending[i].Target);
                else _pending[kept++] = _pending[i];
            }
            _pending.RemoveRange(kept, _pending.Count - kept);
            if (due.Count == 0) return;
            foreach (var target in due)
            {
                if (target.IsDestroyed) continue;
                try
                {
                    target.DestroyNow();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    public void Clear() => _pending.Clear();
}
