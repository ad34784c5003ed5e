/*
 * Checks particle emission, lifetimes, parent and child control, and the geometry drawn from
 * particles. Make builds a stopped system with known settings, and the tests then move time
 * forward with runtime steps or with Simulate. At the emission rate of 10 a particle is born every
 * 0.1 s, and the expected counts follow from that and the lifetime. A second class covers the
 * renderer.
 */
using Engine.Effects;

namespace Engine.Tests.Effects;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    private static ParticleSystem Make(string name, float duration, bool loop, float lifetime = 1f, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent);
        var p = obj.AddComponent<ParticleSystem>();
        // Only this system is stopped, so making one never disturbs others below it.
        p.Stop(withChildren: false); // play-on-awake started it; tests start it themselves
        p.Duration = duration;
        p.Loop = loop;
        p.StartLifetime = lifetime;
        p.EmissionRate = 10;
        return p;
    }

    [Fact]
    public void One_shot_system_emits_for_its_duration_and_dies_out()
    {
        var p = Make("fx", duration: 1f, loop: false, lifetime: 0.5f);
        Assert.False(p.IsAlive());
        p.Play();
        _rt.Steps(5, 0.1f);
        Assert.True(p.IsEmitting);
        // At t = 0.5 the births at 0.1 to 0.5 are all younger than the 0.5 s lifetime, so none has
        // died yet.
        Assert.Equal(5, p.ParticleCount);
        _rt.Steps(6, 0.1f); // t = 1.1: the cycle ended, particles younger than 0.5 s live on
        Assert.False(p.IsEmitting);
        Assert.True(p.IsAlive());
        // This reaches t = 1.6. The last particles were born by t = 1.0 and are gone by 1.5, so
        // the system counts as dead.
        _rt.Steps(5, 0.1f);
        Assert.False(p.IsAlive());
        Assert.True(p.IsStopped);
    }

    [Fact]
    public void Looping_system_never_stops_on_its_own()
    {
        var p = Make("fx", duration: 0.5f, loop: true, lifetime: 0.2f);
        p.Play();
        // Ten seconds make 20 cycles of 0.5 s; Time has to wrap into the current cycle instead of
        // growing.
        _rt.Steps(100, 0.1f);
        Assert.True(p.IsEmitting);
        Assert.True(p.IsAlive());
        Assert.InRange(p.Time, 0f, 0.5f);
    }

    [Fact]
    public void Play_stop_and_is_alive_reach_the_children()
    {
        var root = Make("root", 1f, false);
        var child = Make("child", 1f, true, parent: root.Transform);
        root.Play();
        Assert.True(child.IsEmitting);

        root.Stop();
        Assert.False(child.IsEmitting);
        root.Play(withChildren: false);
        Assert.False(child.IsEmitting);

        root.Stop(withChildren: false);
        // Three seconds outlast the 1 s lifetime, so the root has no particles of its own left.
        // After that it can be alive only through its child, which is what the two checks tell
        // apart.
        _rt.Steps(30, 0.1f);
        child.Play(withChildren: false);
        Assert.False(root.IsAlive(withChildren: false));
        Assert.True(root.IsAlive());
    }

    [Fact]
    public void Simulate_advances_children_and_keeps_playing()
    {
        var root = Make("root", 2f, false);
        var child = Make("child", 2f, false, parent: root.Transform);
        root.Play();
        root.Simulate(0.5f);
        Assert.Equal(0.5f, root.Time, 4);
        Assert.Equal(0.5f, child.Time, 4);
        Assert.True(root.IsPlaying);
        // The frame step adds its 0.25 s to the simulated 0.5 s, which shows that Simulate did not
        // pause the system.
        _rt.Step(0.25f);
        Assert.Equal(0.75f, root.Time, 4);
    }

    [Fact]
    public void A_long_step_over_cycle_ends_keeps_only_young_particles()
    {
        var p = Make("fx", duration: 1f, loop: true, lifetime: 0.33f);
        p.Play();
        p.Simulate(10.05f);
        // At 10.05 s the particles born at 10.0, 9.9 and 9.8 have ages 0.05, 0.15 and 0.25. The
        // one born at 9.7 is 0.35 s old, over the 0.33 s lifetime.
        Assert.Equal(3, p.ParticleCount);
        Assert.Equal(0.05f, p.Time, 3);
    }
}

/// <summary>
/// Compares the renderer's output with positions, colour and bounds worked out by hand for two
/// particles.
/// </summary>
public sealed class ParticleSystemRendererTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Particles_fly_up_the_system_and_draw_as_fading_squares()
    {
        var obj = new SceneObject("fx");
        obj.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var system = obj.AddComponent<ParticleSystem>();
        system.Stop();
        (system.EmissionRate, system.StartSpeed, system.SpreadAngle, system.StartLifetime, system.StartSize) = (10, 2, 0, 1, 0.5f);
        var renderer = obj.AddComponent<ParticleSystemRenderer>();
        system.Play();
        system.Simulate(0.25f); // births at 0.1 and 0.2: ages 0.15 and 0.05

        var buffer = new GeometryBuffer();
        Assert.Null(renderer.BuildGeometry(System.Numerics.Matrix4x4.Identity, buffer));
        // Two particles take four vertices and six indices each.
        Assert.Equal((8, 12), (buffer.VertexCount, buffer.IndexCount));
        var oldest = buffer.Vertices[0];
        // The oldest particle is 0.15 s old and rises at 2 units a second, so its centre is at
        // (10, 0.3). The first corner lies half the 0.5 size to the left and below.
        Assert.Equal(new System.Numerics.Vector2(9.75f, 0.3f - 0.25f), oldest.Position, new Vector2Comparer());
        // Alpha falls in line with age: 0.15 s of a 1 s life leaves 0.85. Adding 0.5 rounds to the
        // nearest byte, here 217.
        Assert.Equal((byte)(255 * 0.85f + 0.5f), oldest.Color.A);
        Assert.Equal(0.55f, renderer.Bounds.Max.Y, 4);
    }

    private sealed class Vector2Comparer : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) < 1e-4f;

        /// <summary>
        /// A constant, because two vectors within the tolerance count as equal and so must not have
        /// different hashes.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }
}
