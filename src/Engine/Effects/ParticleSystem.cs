using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// A particle system as a timeline model: it emits <see cref="EmissionRate"/> particles a second while its
/// cycle of <see cref="Duration"/> seconds runs (again and again with <see cref="Loop"/>), each living
/// <see cref="StartLifetime"/> seconds. It advances with the scaled frame time while playing; it draws
/// Particles fly from where the system was when they were born, up its local Y axis within
/// <see cref="SpreadAngle"/>; a <see cref="ParticleSystemRenderer"/> draws them. Operations "with children"
/// also act on the particle systems below its object.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private readonly List<Particle> _particles = [];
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

    /// <summary>Speed of a new particle in world units a second.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Width and height of a particle in world units.</summary>
    public float StartSize { get; set; } = 1f;

    /// <summary>Colour of a new particle; it fades out over its life.</summary>
    public Color StartColor { get; set; } = new(1, 1, 1, 1);

    /// <summary>Degrees either side of the local Y axis that particles fly within.</summary>
    public float SpreadAngle { get; set; } = 25f;

    // ---- State ----------------------------------------------------------------------------------

    /// <summary>True from play until it stopped emitting and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while cycles run.</summary>
    public bool IsEmitting { get; private set; }

    public bool IsStopped => !IsPlaying;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }

    public int ParticleCount => _particles.Count;

    /// <summary>The living particles, for drawing.</summary>
    internal IReadOnlyList<Particle> Particles => _particles;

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
            if (p._particles.Count == 0) p.IsPlaying = false;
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
            if (p.IsEmitting || p._particles.Count > 0) return true;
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
        if (!IsEmitting && _particles.Count == 0) IsPlaying = false;
    }

    private void Age(float seconds)
    {
        for (int i = 0; i < _particles.Count; i++) _particles[i] = _particles[i] with { Age = _particles[i].Age + seconds };
        _particles.RemoveAll(p => p.Age >= StartLifetime);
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
            if (_particles.Count < MaxParticles && _emitDebt < StartLifetime) _particles.Add(NewParticle(_emitDebt));
        }
    }

    private Particle NewParticle(float age)
    {
        float spread = RandomSource.Range(-SpreadAngle, SpreadAngle) * (MathF.PI / 180f);
        var local = new Vector3(-MathF.Sin(spread), MathF.Cos(spread), 0f);
        var velocity = Vector3.Transform(local, Transform.Rotation) * StartSpeed;
        return new Particle(Transform.Position, velocity, age);
    }

    /// <summary>One particle: where it was born, its velocity and its age in seconds.</summary>
    internal readonly record struct Particle(Vector3 Origin, Vector3 Velocity, float Age)
    {
        public Vector3 Position => Origin + Velocity * Age;
    }
}
