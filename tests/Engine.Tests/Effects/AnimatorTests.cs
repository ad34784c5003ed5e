/*
 * Checks animator states, timing and name lookup on a controller with two layers, built in the
 * constructor. Tests step the runtime with explicit frame lengths and read the state info of a
 * layer, whose normalised time is elapsed time divided by state length. No state is played at the
 * start, so each layer begins in the first state added to it.
 */
using Engine.Effects;

namespace Engine.Tests.Effects;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly Animator _animator;

    public AnimatorTests()
    {
        var controller = new AnimatorController("hero");
        // The lengths matter to the tests below: idle lasts 2 s, idle_beard 4 s and blink 0.5 s.
        controller.AddLayer("Base Layer").AddState("idle", 2f, loop: true).AddState("idle_beard", 4f);
        controller.AddLayer("Face").AddState("blink", 0.5f, loop: true);
        _animator = new SceneObject("hero").AddComponent<Animator>();
        _animator.Controller = controller;
    }

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Name_hashes_are_crc32_of_the_name()
    {
        // 0xCBF43926 is the well-known CRC-32 check value for this input. It is larger than the
        // greatest int, so the constant cast needs unchecked.
        Assert.Equal(unchecked((int)0xCBF43926), Animator.StringToHash("123456789"));
        Assert.Equal(0, Animator.StringToHash(""));
    }

    [Fact]
    public void Layers_states_and_the_first_state_are_known()
    {
        Assert.True(_animator.HasController);
        Assert.Equal(2, _animator.LayerCount);
        Assert.Equal("Face", _animator.GetLayerName(1));
        Assert.True(_animator.HasState(0, Animator.StringToHash("idle_beard")));
        // A state is found by its plain name or by its name with the layer in front; the two have
        // different hashes.
        Assert.True(_animator.HasState(0, Animator.StringToHash("Base Layer.idle_beard")));
        Assert.False(_animator.HasState(1, Animator.StringToHash("idle")));
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        Assert.True(info.IsName("Base Layer.idle"));
        Assert.Equal(2f, info.Length);
    }

    [Fact]
    public void Time_runs_with_speed_and_normalised_time_grows_past_one()
    {
        _animator.Speed = 2f;
        _rt.Steps(10, 0.15f); // 1.5 s at double speed = 3 s of a 2-s state
        Assert.Equal(1.5f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        // The same 3 s on the 0.5 s blink state make six passes; the whole passes are kept and not
        // wrapped away.
        Assert.Equal(6f, _animator.GetCurrentAnimatorStateInfo(1).NormalizedTime, 3);
    }

    [Fact]
    public void Play_takes_effect_at_the_next_step_from_time_zero()
    {
        _rt.Steps(3, 0.5f);
        _animator.Play(Animator.StringToHash("idle_beard"), 0, 0f);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("idle")); // not yet
        // This step only makes the switch: its 0.5 s is not added to the new state, so the time is
        // still zero. The four steps after it add 1 s of 4 s, which gives 0.25.
        _rt.Step(0.5f);
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle_beard"));
        Assert.Equal(0f, info.NormalizedTime);
        _rt.Steps(4, 0.25f);
        Assert.Equal(0.25f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Unknown_state_and_a_missing_controller_change_nothing()
    {
        _animator.Play("no such state");
        _rt.Step(0.5f);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        _animator.Controller = null;
        Assert.False(_animator.HasController);
        Assert.Equal(0, _animator.LayerCount);
        // With no controller, neither this call nor the step after it may throw; there is nothing
        // else left to check.
        _animator.Play("idle");
        _rt.Step();
    }

    [Fact]
    public void Disabled_animator_holds_still()
    {
        _animator.Enabled = false;
        _rt.Steps(4, 0.5f);
        Assert.Equal(0f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }
}
