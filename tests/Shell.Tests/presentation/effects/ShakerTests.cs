/*
 * Checks that a shaker moves its object within limits and then puts it back exactly where it
 * stood. The constructor builds one object with a known position and tilt and runs one step; each
 * test then starts a shake and steps until the co field is null, which marks the shaker as idle.
 * Positions are compared with Start and Tilt, so those two must match the transform before the
 * first Shake.
 */
using System.Numerics;
using Engine;
using Shell.Presentation.Effects;

namespace Shell.Tests.Presentation.Effects;

public sealed class ShakerTests : IDisposable
{
    private static readonly Vector3 Start = new(3, 4, 5);
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly Shaker _shaker;
    /// <summary>
    /// Read back from the transform after it is set, so exact comparisons use the stored rotation
    /// and not a recomputed one.
    /// </summary>
    private readonly Quaternion Tilt;

    public ShakerTests()
    {
        var o = new SceneObject("shaken");
        o.Transform.LocalPosition = Start;
        o.Transform.LocalRotation = EulerMath.ToQuaternion(new Vector3(0, 0, 30));
        Tilt = o.Transform.LocalRotation;
        _shaker = o.AddComponent<Shaker>();
        _rt.Step(0.05f); // so the first noise step inside Shake sees a frame time, as every later one does
    }

    public void Dispose() => _rt.Dispose();

    private Transform T => _shaker.Transform;

    [Fact]
    public void A_shake_stays_within_its_scales_keeps_a_zero_rotation_scale_and_ends_exactly_at_the_origin()
    {
        // A power of 0 leaves the speed at its default of 50.
        _shaker.Shake(0.5f, 0);
        Assert.Equal(50, _shaker.shakeSpeed);
        bool moved = false;
        // The samples fall at 0, 0.06 and so on up to 0.48 s, all inside the 0.5 s shake.
        for (int i = 0; i < 9; i++)
        {
            var offset = T.LocalPosition - Start;
            Assert.InRange(MathF.Abs(offset.X), 0f, 1f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 1f);
            Assert.Equal(0f, offset.Z);
            Assert.True(Quaternion.Dot(Tilt, T.LocalRotation) > 0.99999f, "a zero rotation scale keeps the rotation");
            moved |= offset != Vector3.Zero;
            _rt.Step(0.06f);
        }
        // Without this, an object that never moved would pass the range checks.
        Assert.True(moved);
        _rt.Steps(3, 0.06f);
        Assert.Null(_shaker.co);
        Assert.Equal(Start, T.LocalPosition);
        Assert.Equal(Tilt, T.LocalRotation);
    }

    [Theory]
    [InlineData(50, 1)] // t goes 0 -> 1: one frame of return, then the snap
    [InlineData(25, 2)]
    [InlineData(10, 5)]
    [InlineData(0, 0)] // would never arrive: snaps back as the noise ends
    [InlineData(-5, 0)]
    public void The_return_lasts_as_many_frames_as_the_speed_needs(int speed, int returnFrames)
    {
        // Speed 100 takes t from 0 to 2: one return frame, the reference the others are measured against.
        int reference = FramesToRest(100);
        // The reference already holds one return frame, hence the minus one. Speed 25 needs two
        // and so takes one frame more than the reference; speed 0 needs none and takes one fewer.
        Assert.Equal(returnFrames - 1, FramesToRest(speed) - reference);
        Assert.Equal(Start, T.LocalPosition);
        Assert.Equal(Tilt, T.LocalRotation);
    }

    private int FramesToRest(int speed)
    {
        _shaker.shakeSpeed = speed;
        _shaker.Shake(0.2f, 0);
        int frames = 0;
        // The cap of 100 frames turns a shake that never ends into a failed comparison instead of
        // a hang.
        while (_shaker.co is not null && frames < 100)
        {
            _rt.Step(0.05f);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_power_above_zero_becomes_the_speed()
    {
        _shaker.Shake(0.1f, 80);
        Assert.Equal(80, _shaker.shakeSpeed);
    }

    [Fact]
    public void A_new_shake_cuts_the_running_one_and_keeps_the_first_origin()
    {
        // Gives the rotation something to undo; with a zero scale the tilt checks would prove
        // nothing.
        _shaker.RotationScale = new Vector3(0, 0, 10);
        _shaker.Shake(1f, 0);
        _rt.Steps(5, 0.05f);
        // Starts 0.25 s into a 1 s shake, while the object may be displaced. Taking the origin
        // from that pose would shift the resting place for good.
        _shaker.Shake(0.2f, 0);
        Assert.Equal(Start, _shaker.origin);
        Assert.Equal(Tilt, _shaker.originRotation);
        _rt.Steps(10, 0.05f);
        Assert.Equal(Start, T.LocalPosition);
        Assert.Equal(Tilt, T.LocalRotation);
    }

    [Fact]
    public void An_idle_shaker_leaves_a_moved_object_where_it_was_put()
    {
        _shaker.Shake(0.05f, 0);
        _rt.Steps(4, 0.05f);
        Assert.Null(_shaker.co);
        var moved = new Vector3(9, 9, 9);
        // Moved only after the shake has ended, so a late restore would show up as a jump back to
        // Start.
        T.LocalPosition = moved;
        _shaker.SceneObject.SetActive(false);
        _shaker.Shake(1f, 0); // inactive: nothing starts, and there was nothing running to undo
        Assert.Equal(moved, T.LocalPosition);
        Assert.Null(_shaker.co);
    }
}
