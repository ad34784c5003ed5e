/*
 * Checks how an effect controller measures its length, plays, ends, loops and scales time, on a
 * clock moved by hand. Tests build a pooled object with the Effect helper or directly, start it
 * with Play or automatically, then step the runtime and read the controller's state. Nothing
 * advances between steps, so a check placed right after an assignment shows what the setter does
 * at once. Runtime and end counter are instance fields, and xUnit creates a new instance for each
 * test case, so no count carries over.
 */
using Engine;
using Engine.Effects;
using Shell.Core.Assets;
using Shell.Presentation.Effects;

namespace Shell.Tests.Presentation.Effects;

public sealed class EffectControllerTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private int _ends;

    public void Dispose() => _rt.Dispose();

    /// <summary>A pooled effect with one particle system of that length below it; the controller is added last, as a template has it.</summary>
    private static (EffectController Effect, ParticleSystem Particles) Effect(float seconds, bool loop, bool auto = false)
    {
        var root = ObjectPool.Spawn();
        var child = new SceneObject("sparks");
        child.Transform.SetParent(root.Transform, false);
        var particles = child.AddComponent<ParticleSystem>();
        // With its own start switched off, the particle system can only be set going by the
        // controller.
        particles.PlayOnAwake = false;
        particles.Duration = seconds;
        particles.Loop = loop;
        var effect = root.AddComponent<EffectController>();
        effect.playAutomatically = auto;
        return (effect, particles);
    }

    [Fact]
    public void An_automatic_effect_ends_reports_once_and_is_parked_in_the_same_frame()
    {
        var (effect, particles) = Effect(1f, loop: false, auto: true);
        effect.onEffectEnd = () => _ends++;
        // No step has run yet, so the length is already measured when the component is added,
        // which is why the particles must exist first.
        Assert.Equal(1f, effect.EffectTime);
        _rt.Step(0.25f);
        Assert.True(effect.isPlaying);
        Assert.True(particles.IsPlaying);
        _rt.Steps(3, 0.25f); // exactly at its length: still playing
        Assert.True(effect.isPlaying);
        Assert.Equal(0, _ends);

        // The fifth quarter second takes the timer past 1; quarters add up exactly in binary, so
        // the boundary is not blurred by rounding.
        _rt.Step(0.25f);
        Assert.False(effect.isPlaying);
        Assert.Equal(1, _ends);
        Assert.Same(ObjectPool.Instance.Transform, effect.Transform.Parent);
        Assert.Equal(Shell.Core.GameUtil.HideLayer, effect.SceneObject.Layer);
        _rt.Steps(3, 0.25f);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void An_automatic_effect_plays_again_in_the_first_update_after_each_enable()
    {
        var (effect, _) = Effect(0.5f, loop: false, auto: true);
        // Keeps the finished effect out of the pool, so the test can switch the object off and on
        // itself.
        effect.autoRemove = false;
        _rt.Steps(4, 0.25f);
        Assert.False(effect.isPlaying);
        effect.SceneObject.SetActive(false);
        effect.SceneObject.SetActive(true);
        Assert.False(effect.isPlaying);
        _rt.Step(0.1f);
        Assert.True(effect.isPlaying);
    }

    [Fact]
    public void A_looping_effect_restarts_its_timer_and_never_ends_on_its_own()
    {
        var (effect, _) = Effect(1f, loop: true, auto: true);
        effect.onEffectEnd = () => _ends++;
        // Ten seconds, or ten times the effect's length.
        _rt.Steps(40, 0.25f);
        Assert.True(effect.isPlaying);
        Assert.True(effect.isAlive);
        Assert.Equal(0, _ends);
        // A timer that was not restarted would be near 10 here.
        Assert.InRange(effect.mEffectTimer, 0f, 1f);
    }

    [Fact]
    public void Stop_with_reset_drops_the_callback_and_a_callback_set_while_idle_runs_next_update()
    {
        var (effect, _) = Effect(5f, loop: false);
        effect.autoRemove = false;
        effect.Play();
        effect.onEffectEnd = () => _ends++;
        // The callback was set during play; the step that follows would expose one that was merely
        // postponed.
        effect.Stop(true);
        _rt.Step();
        Assert.Equal(0, _ends);

        effect.onEffectEnd = () => _ends++;
        // Assigning while idle does not call back inside the setter; the next update does, and
        // only once.
        Assert.Equal(0, _ends);
        _rt.Step();
        Assert.Equal(1, _ends);
        _rt.Step();
        Assert.Equal(1, _ends);
        Assert.Null(effect.Transform.Parent); // autoRemove off: not parked
    }

    [Fact]
    public void A_time_scale_of_two_runs_the_timer_and_the_particles_twice_as_fast()
    {
        var (effect, particles) = Effect(10f, loop: false);
        effect.Play();
        effect.TimeScale = 2f;
        _rt.Step(0.25f);
        Assert.Equal(0.5f, effect.mEffectTimer, 4);
        // Its own playback of 0.25 s plus the controller's extra 2 x 0.25 s.
        Assert.Equal(0.75f, particles.Time, 3);
    }

    [Fact]
    public void The_length_is_the_longest_of_particles_animator_states_and_skeletal_animations()
    {
        var root = ObjectPool.Spawn();
        var controller = new AnimatorController();
        controller.AddLayer("Base Layer").AddState("burst", 2.5f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var skeletal = root.AddComponent<SkeletonAnimation>();
        skeletal.StartingAnimation = "spin";
        skeletal.StartingLoop = true;
        skeletal.SkeletonData = new SkeletonData().AddAnimation("spin", 4f);
        var effect = root.AddComponent<EffectController>();
        Assert.Equal(2.5f, effect.EffectTime);
        Assert.False(effect.mIsLoop);

        // The step also picks up the looping start animation, which turns mIsLoop from false to
        // true.
        _rt.Step(); // skeletal animations are measured at start
        Assert.Equal(4f, effect.EffectTime);
        Assert.True(effect.mIsLoop);
        effect.TimeScale = 3f;
        // Both speeds are read without another step, so the TimeScale setter must pass the value
        // on immediately.
        Assert.Equal(3f, animator.Speed);
        Assert.Equal(3f, skeletal.AnimationState!.TimeScale);
        Assert.False(effect.isAlive); // no particle systems
    }
}
