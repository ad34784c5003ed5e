/*
 * Checks how AssetBundleManager changes levels: which scenes load, which archive is held as
 * current, and when the callback runs. Each test starts loads and then steps frames until its
 * handler has been called or the state it waits for is reached. The recorded m_currentLevel
 * matters because the next LoadLevel releases the archive named there, which the tests observe
 * through Count.
 */
using Engine;
using Shell.Core.Assets;
using Shell.Tests.Core;

namespace Shell.Tests.Core.Assets;

public sealed class LevelTests : AssetTestBed
{
    /// <summary>
    /// Counts the calls of Done. xUnit makes a new instance for each test, so it starts at 0.
    /// </summary>
    private int _calls;

    private void Done() => _calls++;

    /// <summary>
    /// The ten frames give any queued work the chance to run, so the zero shows that the call was
    /// dropped and not merely delayed.
    /// </summary>
    [Fact]
    public void LoadLevel_before_Initialize_does_nothing()
    {
        AssetBundleManager.LoadLevel("level.zbk", "level1", Done);
        Rt.Steps(10);
        Assert.Equal(0, _calls);
        Assert.Empty(AssetBundleManager.m_InProgressOperations);
    }

    /// <summary>
    /// The short form LoadLevel("level") takes scene "level" from archive "level.zbk". The second
    /// LoadLevel releases the old archive within the call itself: its count is 0 before another
    /// frame is stepped.
    /// </summary>
    [Fact]
    public void A_level_loads_through_the_empty_scene_and_the_next_one_releases_it()
    {
        AssetBundleManager.Initialize();
        var seen = new List<string>();
        SceneManager.SceneLoaded += Record;
        try
        {
            AssetBundleManager.LoadLevel("level");
            StepUntil(() => AssetBundleManager.m_instance!.m_currentLevel == "level.zbk");
            Assert.Equal(new[] { "empty", "level" }, seen);
            Assert.Equal("level", SceneManager.ActiveScene.Name);
            Assert.NotNull(SceneObject.Find("/level_root"));
            Assert.Equal(1, Count("level.zbk"));

            AssetBundleManager.LoadLevel("level2.zbk", "level2", Done);
            Assert.Equal(0, Count("level.zbk"));
            StepUntil(() => _calls == 1);
            Assert.Equal("level2", SceneManager.ActiveScene.Name);
            Assert.Equal("level2.zbk", AssetBundleManager.m_instance!.m_currentLevel);
        }
        finally
        {
            // SceneLoaded is static, so a handler left on it would go on recording in later tests.
            SceneManager.SceneLoaded -= Record;
        }

        void Record(Scene s) => seen.Add(s.Name);
    }

    /// <summary>
    /// The later request replaces the earlier one, whose handler is never called. The extra ten
    /// frames would expose a late first call or a repeated second one.
    /// </summary>
    [Fact]
    public void Two_loads_in_a_row_call_the_second_handler_once()
    {
        AssetBundleManager.Initialize();
        int first = 0, second = 0;
        AssetBundleManager.LoadLevel("level.zbk", "level1", () => first++);
        AssetBundleManager.LoadLevel("level.zbk", "level1", () => second++);
        StepUntil(() => second == 1);
        Rt.Steps(10);
        Assert.Equal((0, 1), (first, second));
    }

    /// <summary>
    /// The callback reports the end of the attempt, not its success. The empty scene is loaded on
    /// the way to the new level, so it stays active when the archive fails.
    /// </summary>
    [Fact]
    public void A_level_whose_archive_fails_logs_keeps_the_current_level_and_calls_back()
    {
        AssetBundleManager.Initialize();
        AssetBundleManager.LoadLevel("level.zbk", "level1", Done);
        StepUntil(() => _calls == 1);
        // Opened only after the first level is in, so the captured errors belong to the failing
        // load.
        using var log = new LogCapture();

        AssetBundleManager.LoadLevel("missing.zbk", "nowhere", Done);
        StepUntil(() => _calls == 2);

        Assert.Contains(log.Errors, e => e.StartsWith("Failed downloading bundle missing.zbk from ", StringComparison.Ordinal));
        Assert.Equal("level.zbk", AssetBundleManager.m_instance!.m_currentLevel);
        Assert.Equal("empty", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// The archive itself did load, so it has to be recorded as current; that is how the next
    /// LoadLevel finds it and brings its count to 0.
    /// </summary>
    [Fact]
    public void A_scene_missing_from_its_archive_still_makes_the_archive_current()
    {
        AssetBundleManager.Initialize();
        AssetBundleManager.LoadLevel("level.zbk", "no_such_scene", Done);
        StepUntil(() => _calls == 1);
        Assert.Equal("level.zbk", AssetBundleManager.m_instance!.m_currentLevel);
        AssetBundleManager.LoadLevel("level2.zbk", "level2", Done);
        Assert.Equal(0, Count("level.zbk"));
    }

    /// <summary>
    /// With "hd" active, "world" becomes "world.hd", and the reference count is kept under that
    /// name, so the current level must carry it too.
    /// </summary>
    [Fact]
    public void A_variant_level_records_the_remapped_archive()
    {
        using (var content = new ArchiveFixture().Archive("world", variant: "hd", scenes: ["w"]).Root()) content.PackInto(Shipped);
        AssetBundleManager.Initialize();
        AssetBundleManager.ActiveVariants = ["hd"];
        AssetBundleManager.LoadLevel("world", "w", Done);
        StepUntil(() => _calls == 1);
        Assert.Equal("world.hd", AssetBundleManager.m_instance!.m_currentLevel);
        AssetBundleManager.LoadLevel("level.zbk", "level1", Done);
        Assert.Equal(0, Count("world.hd"));
    }

    /// <summary>
    /// The operation works as an enumerator: MoveNext is true while the load is pending and false
    /// once it is done, and Current is null in between.
    /// </summary>
    [Fact]
    public void A_task_can_wait_on_a_level_operation()
    {
        AssetBundleManager.Initialize();
        var op = AssetBundleManager.LoadLevelAsync("level.zbk", "level1");
        Assert.True(op.MoveNext());
        Assert.Null(op.Current);
        StepUntil(op.IsDone);
        Assert.False(op.MoveNext());
        Assert.Equal("level1", SceneManager.ActiveScene.Name);
        Assert.Empty(AssetBundleManager.m_InProgressOperations);
    }
}
