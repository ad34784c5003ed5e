/*
 * Checks the playback of skeleton animations on tracks and the restoring of bone poses. Make
 * builds a "dragon" with two bones, a 1.5 s "fly" and a 0.8 s "roar", and starts "fly" in a loop
 * on track 0. Tests then step the runtime and read the track entry, or change a bone through the
 * Skeleton.
 */
using Engine.Effects;

namespace Engine.Tests.Effects;

public sealed class SkeletonAnimationTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    private SkeletonAnimation Make()
    {
        var data = new SkeletonData("dragon").AddBone("root").AddBone("wing", 2, 3, 45).AddAnimation("fly", 1.5f).AddAnimation("roar", 0.8f);
        var anim = new SceneObject("dragon").AddComponent<SkeletonAnimation>();
        // The starting animation and loop flag are set before the data, and tests read the
        // animation state with no frame in between.
        anim.StartingAnimation = "fly";
        anim.StartingLoop = true;
        anim.SkeletonData = data;
        return anim;
    }

    [Fact]
    public void Track_zero_starts_with_the_starting_animation()
    {
        var entry = Make().AnimationState!.GetCurrent(0)!;
        Assert.Equal(("fly", 1.5f, true), (entry.Animation.Name, entry.Animation.Duration, entry.Loop));
    }

    [Fact]
    public void Time_scale_speeds_the_tracks_and_loops_wrap()
    {
        var anim = Make();
        anim.AnimationState!.TimeScale = 2f;
        _rt.Steps(5, 0.2f);
        var entry = anim.AnimationState.GetCurrent(0)!;
        // One second at double speed gives 2 s of track time, which keeps growing; the animation
        // time wraps at 1.5 s to 0.5. A looping entry counts as complete after its first pass.
        Assert.Equal(2f, entry.TrackTime, 4);
        Assert.Equal(0.5f, entry.AnimationTime, 4);
        Assert.True(entry.IsComplete);
    }

    [Fact]
    public void Set_animation_restarts_the_track()
    {
        var anim = Make();
        _rt.Steps(4, 0.25f);
        var entry = anim.AnimationState!.SetAnimation(0, "roar", false)!;
        Assert.Equal(0f, entry.TrackTime);
        Assert.Same(entry, anim.AnimationState.GetCurrent(0));
        _rt.Steps(8, 0.25f);
        // Two seconds have passed, but an animation that does not loop holds at its end, 0.8 s.
        Assert.Equal(0.8f, entry.AnimationTime);
        // An unknown name gives null instead of an exception, as does asking for a track that was
        // never used.
        Assert.Null(anim.AnimationState.SetAnimation(0, "missing", true));
        Assert.Null(anim.AnimationState.GetCurrent(1));
    }

    [Fact]
    public void Setup_pose_restores_every_bone()
    {
        var skeleton = Make().Skeleton!;
        skeleton.SetBonePose(1, new BonePose("ignored", 9, 9, 90, 2, 2));
        // The pose is taken over but the bone keeps its own name, so "ignored" must not show up.
        Assert.Equal(("wing", 9f), (skeleton.Bones[1].Name, skeleton.Bones[1].X));
        skeleton.SetToSetupPose();
        Assert.Equal(new BonePose("wing", 2, 3, 45, 1, 1), skeleton.Bones[1]);
    }
}
