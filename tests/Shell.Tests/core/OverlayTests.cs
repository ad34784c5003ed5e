/*
 * Tests the on-screen debug log and the frame-rate label by stepping a runtime on a manual clock
 * and reading the labels that a null render backend records. The constructor swaps in that backend
 * and hooks rendering into the frame loop, and Dispose undoes both. Time moves only through Step
 * and Steps, so expiry and averaging can be checked to the frame. PyxDebug and FPS expose static
 * state, which the tests read directly beside the drawn labels.
 */
using Engine;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class OverlayTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start(new RuntimeOptions
    {
        Clock = new ManualClock(),
        PersistentDataPath = Directory.CreateTempSubdirectory("shell-overlay-").FullName,
        ScreenWidth = 1920,
        ScreenHeight = 1080,
    });

    private readonly NullRenderBackend _backend = new();
    /// <summary>
    /// Read before the constructor replaces the static backend, so Dispose can restore it for other
    /// tests.
    /// </summary>
    private readonly IRenderBackend _savedBackend = RenderPipeline.Backend;

    public OverlayTests()
    {
        RenderPipeline.Backend = _backend;
        RenderPipeline.AttachToFrameLoop();
        GameUtil.isDebug = false;
    }

    public void Dispose()
    {
        RenderPipeline.DetachFromFrameLoop();
        RenderPipeline.Backend = _savedBackend;
        // The path is read while the runtime is still alive, and the folder is deleted only after
        // the runtime has shut down.
        string folder = _rt.PersistentDataPath;
        _rt.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // ---- On-screen debug log --------------------------------------------------------------------------

    [Fact]
    public void Lines_are_drawn_oldest_first_from_the_top_left()
    {
        PyxDebug.LogString("one");
        PyxDebug.LogString("two");
        _rt.Step();

        // No test code creates this object: the first logged line does, and it must live in the
        // persistent scene.
        var host = SceneObject.Find("/_PyxDebug");
        Assert.NotNull(host);
        Assert.Same(SceneManager.PersistentScene, host!.Scene);
        Assert.Equal(new[] { "one", "two" }, _backend.Labels.Select(l => l.Text));
        Assert.Equal(0, _backend.Labels[0].Position.Y);
        Assert.True(_backend.Labels[1].Position.Y > _backend.Labels[0].Position.Y);
        Assert.All(_backend.Labels, l => Assert.Equal(0, l.Position.X));
    }

    [Fact]
    public void The_21st_line_pushes_out_the_first()
    {
        for (int i = 1; i <= 21; i++) PyxDebug.LogString("line " + i);
        Assert.Equal(20, PyxDebug.mLines.Count);
        Assert.Equal("line 2", PyxDebug.mLines[0]);
        Assert.Equal("line 21", PyxDebug.mLines[^1]);
    }

    [Fact]
    public void Lines_clear_ten_seconds_after_the_newest()
    {
        PyxDebug.LogString("old");
        _rt.Steps(24, 0.25f); // 6 s
        PyxDebug.LogString("new");
        // 40 steps of 0.25 s are exactly 10 s, and 0.25 has an exact binary form, so no rounding
        // error tips the comparison. The next step reaches 10.25 s and clears every line, "old"
        // included, since a new line restarts one shared timer.
        _rt.Steps(40, 0.25f); // 10 s since the newest: not yet more than 10
        Assert.Equal(new[] { "old", "new" }, PyxDebug.mLines);
        _rt.Step(0.25f);
        Assert.Empty(PyxDebug.mLines);
        // The value -1 marks a stopped timer, the same state Clear leaves.
        Assert.Equal(-1, PyxDebug.mTimer);
        _rt.Step();
        Assert.Empty(_backend.Labels);
    }

    [Fact]
    public void Log_joins_values_with_commas()
    {
        PyxDebug.Log(1, "a");
        PyxDebug.Log(2.5, null, true);
        Assert.Equal(new[] { "1, a", "2.5, null, True" }, PyxDebug.mLines);
    }

    [Fact]
    public void Clear_removes_lines_and_stops_the_timer()
    {
        PyxDebug.LogString("x");
        PyxDebug.Clear();
        Assert.Empty(PyxDebug.mLines);
        Assert.Equal(-1, PyxDebug.mTimer);
        // A second CreateInstance must reuse the first object, so only one root named _PyxDebug
        // may exist.
        PyxDebug.CreateInstance();
        PyxDebug.CreateInstance();
        _rt.Step();
        Assert.Single(PyxDebug.mInstance!.SceneObject.Scene!.GetRootObjects(), o => o.Name == "_PyxDebug");
    }

    // ---- Frame-rate label ----------------------------------------------------------------------------

    [Fact]
    public void Frame_rate_label_sits_in_the_lower_left_corner()
    {
        var fps = FPS.Instance!;
        Assert.Same(PyxSingleton.SingletonSceneObject, fps.SceneObject);
        _rt.Step();
        Assert.Equal(14, fps.mGUIStyle.FontSize);
        // The label is as tall as its font and as wide as the screen: 1080 - 14 = 1066 for the top
        // edge.
        Assert.Equal(new Rect(0, 1066, 1920, 14), fps.mPosition);
        Assert.Equal(TextAnchor.LowerLeft, fps.mGUIStyle.Alignment);
    }

    [Theory]
    [InlineData(0.02f, false, "50.0")]
    [InlineData(0.04f, true, "Debug - 25.0")]
    public void Frame_rate_is_averaged_over_half_a_second(float dt, bool debug, string expected)
    {
        GameUtil.isDebug = debug;
        var fps = FPS.Instance!;
        _rt.Step(dt);
        // Enough steps to pass one half-second window: for 0.02 s, 25 + 1 = 26 steps; for 0.04 s,
        // 12.5 rounds up to 13, plus 1 gives 14.
        _rt.Steps((int)MathF.Ceiling(0.5f / dt) + 1, dt);
        Assert.Equal(expected, FPS.gameFPS);
        Assert.Contains(_backend.Labels, l => l.Text == expected);
        // A count below one full window shows that the frame counter was restarted when the
        // average was taken.
        Assert.True(fps.mFrames < 0.5f / dt);
    }

    [Fact]
    public void Frames_without_time_passing_are_skipped()
    {
        var fps = FPS.Instance!;
        _rt.Step(0.1f);
        float frames = fps.mFrames;
        // A zero step would mean dividing by zero in a frames-per-second figure, so the frame must
        // not be counted and the running sum must stay finite.
        _rt.Step(0f);
        Assert.Equal(frames, fps.mFrames);
        Assert.True(float.IsFinite(fps.mAccum));
    }
}
