namespace Engine.Effects;

/// <summary>
/// A particle system as a timeline model: it emits <see cref="EmissionRate"/> particles a second while its
/// cycle of <see cref="Duration"/> seconds runs (again and again with <see cref="Loop"/>), each living
/// <see cref="StartLifetime"/> seconds. It advances with the scaled frame time while playing; it draws
/// nothing. Operations "with children" also act on the particle systems below its object.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private readonly List<float> _ages = [];
    private float _duration = 5f;
    private float _emitDebt;

    // ---- Settings -------------------------------------------------------------------------------

    /// <summary>Length of one emission cycle in seconds (at least 0.05).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? Math.Max(0.05f, value) : 5f;
    }

    /// <summary>Starts a new cycle at the end of each one.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Plays when enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 5f;

    /// <summary>Particles emitted a second during a cycle.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 1000;

    // ---- State ----------------------------------------------------------------------------------

    /// <summary>True from play until it stopped emitting and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while cycles run.</summary>
    public bool IsEmitting { get; private set; }

    public bool IsStopped => !IsPlaying;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }

    public int ParticleCount => _ages.Count;

    // ---- Control --------------------------------------------------------------------------------

    /// <summary>Starts emitting from a new cycle (a system already emitting goes on).</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var p in Targets(withChildren))
        {
            if (p.IsEmitting) continue;
            p.Time = 0;
            p._emitDebt = 0;
            p.IsEmitting = p.IsPlaying = true;
        }
    }

    /// <summary>Stops emitting; living particles die out, then the system counts as stopped.</summary>
    public void Stop(bool withChildren = true)
    {
        foreach (var p in Targets(withChildren))
        {
            p.IsEmitting = false;
            if (p._ages.Count == 0) p.IsPlaying = false;
        }
    }

    /// <summary>Advances playing systems by <paramref name="seconds"/> at once and leaves them playing.</summary>
    public void Simulate(float seconds, bool withChildren = true)
    {
        if (!(seconds > 0) || !float.IsFinite(seconds)) return;
        foreach (var p in Targets(withChildren)) p.Advance(seconds);
    }

    /// <summary>True while emitting or while a particle lives, here or (with children) below.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var p in Targets(withChildren))
            if (p.IsEmitting || p._ages.Count > 0) return true;
        return false;
    }

    // ---- Lifecycle ------------------------------------------------------------------------------

    /// <summary>Runs when enabled (main thread): plays with <see cref="PlayOnAwake"/>.</summary>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play(withChildren: false);
    }

    /// <summary>Runs each frame (main thread): advances by the scaled frame time.</summary>
    protected internal override void Update() => Advance(Engine.Time.DeltaTime);

    // ---- Timeline -------------------------------------------------------------------------------

    private IEnumerable<ParticleSystem> Targets(bool withChildren)
    {
        yield return this;
        if (!withChildren) yield break;
        foreach (var p in GetComponentsInChildren<ParticleSystem>())
            if (!ReferenceEquals(p, this)) yield return p;
    }

    private void Advance(float seconds)
    {
        if (!IsPlaying || !(seconds > 0)) return;
        // A long step is split at cycle ends so each cycle emits its own particles.
        while (seconds > 0)
        {
            float span = IsEmitting ? Math.Min(seconds, Duration - Time) : seconds;
            Age(span);
            if (IsEmitting) Emit(span);
            seconds -= span;
            if (!IsEmitting) break;
            Time += span;
            if (Time < Duration) continue;
            Time = Loop ? 0 : Duration;
            if (!Loop) IsEmitting = false;
        }
        if (!IsEmitting && _ages.Count == 0) IsPlaying = false;
    }

    private void Age(float seconds)
    {
        for (int i = 0; i < _ages.Count; i++) _ages[i] += seconds;
        _ages.RemoveAll(age => age >= StartLifetime);
    }

    // Particles born during the last `span` seconds, with the ages they have reached by its end.
    private void Emit(float span)
    {
        if (EmissionRate <= 0) return;
        float interval = 1f / EmissionRate;
        _emitDebt += span;
        while (_emitDebt >= interval)
        {
            _emitDebt -= interval;
            if (_ages.Count < MaxParticles && _emitDebt < StartLifetime) _ages.Add(_emitDebt);
        }
    }
}
