/*
 * Drives three small timed behaviours by stepping a test runtime and reading their public state.
 * Each section has its own setup: Marker builds a hidden click marker with two sprites, Idler
 * builds an animated unit with a rare-idle scheduler, and the in-view tests place objects relative
 * to a camera. Both helpers finish configuring an inactive object before it is first shown or
 * activated. Loops stop a little short of a deadline and then step past it, so rounding in the
 * summed frame times cannot decide a result.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Shell.Core;
using Shell.Presentation.Effects;

namespace Shell.Tests.Presentation.Effects;

/// <summary>The walk marker, the rare-idle scheduler and the in-view layer switch on a fake clock.</summary>
public sealed class SmallBehaviourTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    // ---- Walk marker ----------------------------------------------------------------------------

    private static UnitClickEffect Marker()
    {
        var o = new SceneObject("marker", typeof(SpriteRenderer));
        var marker = o.AddComponent<UnitClickEffect>();
        marker.m_enableWalk = Sprite.Create(new Texture2D(2, 2) { Name = "ok" }, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        marker.m_forbidWalk = Sprite.Create(new Texture2D(2, 2) { Name = "no" }, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        // Starts hidden, so it is Click that has to make the marker visible.
        o.SetActive(false);
        return marker;
    }

    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, 1f)]
    public void A_marker_pulses_and_hides_itself_after_its_time(bool allowed, float seconds)
    {
        var marker = Marker();
        marker.Click(allowed);
        var renderer = marker.GetComponent<SpriteRenderer>()!;
        Assert.Same(allowed ? marker.m_enableWalk : marker.m_forbidWalk, renderer.Sprite);
        var alphas = new List<float>();
        // Stops about 0.1 s early: nine steps reach 0.9 s of 1 s, and 29 steps reach 2.9 s of 3 s.
        // The three steps after the checks then pass the deadline.
        for (float t = 0; t < seconds - 0.15f; t += 0.1f)
        {
            _rt.Step(0.1f);
            alphas.Add(renderer.Color.A);
        }
        Assert.True(marker.SceneObject.ActiveSelf);
        Assert.All(alphas, a => Assert.InRange(a, 0.5f, 1f));
        // A constant alpha would satisfy the range check, so the spread is tested as well.
        Assert.True(alphas.Max() - alphas.Min() > 0.3f, "the alpha pulses");
        _rt.Steps(3, 0.1f);
        Assert.False(marker.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_click_restarts_the_timer()
    {
        var marker = Marker();
        marker.Click(false);
        _rt.Steps(8, 0.1f);
        // By the end of the next eight steps 1.6 s have passed since the first click but only 0.8
        // s since this one, so the marker survives only if the timer restarted.
        marker.Click(false);
        _rt.Steps(8, 0.1f);
        Assert.True(marker.SceneObject.ActiveSelf);
        _rt.Steps(3, 0.1f);
        Assert.False(marker.SceneObject.ActiveSelf);
        marker.Click(true);
        // Hides at once, long before the 3 s of an allowed click are over.
        marker.Hide();
        Assert.False(marker.SceneObject.ActiveSelf);
    }

    // ---- Rare idles -----------------------------------------------------------------------------

    private static (AI2DRareIdleScheduler Scheduler, Animator Animator) Idler(float min, float max)
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base Layer").AddState("idle", 1f, loop: true).AddState("idle_beard", 2f);
        var o = new SceneObject("unit");
        // Inactive until the animator and both bounds are set, so the scheduler does not become
        // active with its default interval.
        o.SetActive(false);
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        var scheduler = o.AddComponent<AI2DRareIdleScheduler>();
        scheduler.minimumIntervalSeconds = min;
        scheduler.maximumIntervalSeconds = max;
        o.SetActive(true);
        return (scheduler, animator);
    }

    /// <summary>
    /// With 95 and 65 the maximum is lifted to the minimum, which leaves exactly 95. With 10 and 20
    /// only the minimum is floored to 60, so values fall between 20 and 60.
    /// </summary>
    [Theory]
    [InlineData(65f, 95f, 65f, 95f)]
    [InlineData(95f, 65f, 95f, 95f)]
    [InlineData(10f, 20f, 20f, 60f)] // template values below 60: the bounds swap roles
    public void Intervals_are_drawn_between_the_floored_bounds(float min, float max, float low, float high)
    {
        var (scheduler, _) = Idler(min, max);
        // The interval is random; repeated draws make it unlikely that a wrong bound goes
        // unnoticed.
        for (int i = 0; i < 30; i++)
        {
            scheduler.ScheduleNext();
            Assert.InRange(scheduler.remainingSeconds, low, high);
        }
    }

    [Fact]
    public void Configure_floors_the_minimum_at_sixty_seconds()
    {
        var (scheduler, animator) = Idler(65f, 95f);
        scheduler.Configure(animator, "idle", "idle_beard", 10f, 5f);
        Assert.Equal((60f, 60f), (scheduler.MinimumIntervalSeconds, scheduler.MaximumIntervalSeconds));
        // Both bounds are now 60, so the draw has one possible result. It also shows that
        // Configure schedules anew, as the earlier wait was at least 65.
        Assert.Equal(60f, scheduler.remainingSeconds);
        Assert.Equal(("idle", "idle_beard"), (scheduler.BaseState, scheduler.RareState));
    }

    [Fact]
    public void The_rare_state_plays_once_after_the_interval_and_the_base_idle_returns()
    {
        var (scheduler, animator) = Idler(65f, 95f);
        float wait = scheduler.remainingSeconds;
        int rare = Animator.StringToHash("idle_beard"), idle = Animator.StringToHash("idle");
        float t = 0;
        // The limit of 100 s lies above the longest possible wait of 95 s, so the loop ends even
        // if the rare state never starts.
        while (!scheduler.rareStateActive && t < 100)
        {
            _rt.Step(0.25f);
            t += 0.25f;
        }
        // Up to two steps of lateness are accepted, because time only moves in quarter seconds.
        Assert.InRange(t, wait, wait + 0.5f);
        // One more step lets the animator enter the requested state before its hash is read.
        _rt.Step(0.25f);
        Assert.Equal(rare, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        _rt.Steps(10, 0.25f); // the 2-s rare state plays to its end
        Assert.False(scheduler.rareStateActive);
        _rt.Step(0.25f);
        Assert.Equal(idle, animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        // A new wait of 65 to 95 s has already been counting down for a few frames, so the lower
        // limit is relaxed to 60.
        Assert.InRange(scheduler.remainingSeconds, 60f, 95f);
    }

    [Fact]
    public void A_disabled_animator_stops_the_count()
    {
        var (scheduler, animator) = Idler(65f, 95f);
        float before = scheduler.remainingSeconds;
        animator.Enabled = false;
        _rt.Steps(10, 0.25f);
        Assert.Equal(before, scheduler.remainingSeconds);
    }

    // ---- In-view switch -------------------------------------------------------------------------

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(-0.6f, 1.55f, true)] // the window's edges count as inside
    [InlineData(-0.7f, 0.5f, false)]
    [InlineData(0.5f, 1.6f, false)]
    public void Objects_are_on_their_own_layer_only_inside_the_viewport_window(float x, float y, bool visible)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var o = new SceneObject("thing") { Layer = 3 };
        // Converting from viewport coordinates puts the object exactly at the x and y of the test
        // row, at a depth of 10.
        o.Transform.Position = camera.ViewportToWorldPoint(new Vector3(x, y, 10));
        var child = new SceneObject("child") { Layer = 3 };
        child.Transform.SetParent(o.Transform, false);
        var switcher = o.AddComponent<SceneObjectVisible>();
        // Adding the component hides the object and its child at once, before any camera check in
        // an update.
        Assert.Equal(GameUtil.HideLayer, child.Layer);
        _rt.Step();
        Assert.Equal(visible, switcher.visible);
        Assert.Equal(visible ? 3 : GameUtil.HideLayer, child.Layer);

        // Moves the object to the other side of the window, so each row covers both a first
        // decision and a change.
        o.Transform.Position = camera.ViewportToWorldPoint(new Vector3(visible ? 5f : 0.5f, 0.5f, 10));
        _rt.Step();
        Assert.Equal(!visible, switcher.visible);
        Assert.Equal(visible ? GameUtil.HideLayer : 3, o.Layer);
    }

    [Fact]
    public void Layers_and_window_can_be_changed_and_nothing_happens_without_a_camera()
    {
        var o = new SceneObject("thing");
        var switcher = o.AddComponent<SceneObjectVisible>();
        _rt.Step();
        Assert.False(switcher.visible);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Replaces the layer used while visible, so the object later gets 4 and not the layer it
        // started on.
        switcher.SetDefaultLayer(4);
        switcher.SetDefaultHideLayer(12);
        switcher.SetViewport(0.6f, 0.9f); // the camera's centre lies outside
        _rt.Step();
        Assert.False(switcher.visible);
        switcher.SetViewport(0f, 1f);
        _rt.Step();
        Assert.Equal(4, o.Layer);
        switcher.SetViewport(0.6f, 0.9f);
        _rt.Step();
        Assert.Equal(12, o.Layer);
        // With the calculation off, even a window that contains the object leaves it on hide layer
        // 12.
        switcher.calculateVisible = false;
        switcher.SetViewport(0f, 1f);
        _rt.Step();
        Assert.Equal(12, o.Layer);
        GC.KeepAlive(camera);
    }
}
