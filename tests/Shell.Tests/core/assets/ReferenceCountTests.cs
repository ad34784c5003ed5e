/*
 * Pins down how AssetBundleManager counts references to archives: what a load adds, what a release
 * takes away, and what closes an archive. A table maps scenario names to an action and the counts
 * expected after it; one theory initialises the manager, runs the chosen action and reads the
 * counts. The facts after the theory cover a dropped load, a failed load and dependency tables set
 * by hand. Asynchronous operations are driven by stepping the runtime, so checks placed before a
 * step look at a request that is still pending.
 */
using Engine;
using Shell.Core.Assets;

namespace Shell.Tests.Core.Assets;

public sealed class ReferenceCountTests : AssetTestBed
{
    private static readonly Type Obj = typeof(SceneObject);
    private static readonly Type Text = typeof(TextAsset);

    /// <summary>Each scenario runs against a freshly initialised manager; the expected counts are read after it (0 = not loaded).</summary>
    private static readonly Dictionary<string, (Action<ReferenceCountTests> Run, (string Archive, int Count)[] Expected)> s_scenarios = new()
    {
        ["sync twice, then two releases"] = (t =>
        {
            AssetBundleManager.LoadAsset("solo.zbk", "note", Text);
            AssetBundleManager.LoadAsset("solo.zbk", "note", Text);
            Assert.Equal(2, Count("solo.zbk"));
            // Two loads took two references, so two releases succeed. The third finds nothing
            // loaded and returns false instead of taking the count below zero.
            Assert.True(AssetBundleManager.UnloadAssetBundle("solo.zbk", true));
            Assert.True(AssetBundleManager.UnloadAssetBundle("solo.zbk", true));
            Assert.False(AssetBundleManager.UnloadAssetBundle("solo.zbk", true));
        }, [("solo.zbk", 0)]),

        ["sync without reference"] = (t =>
        {
            AssetBundleManager.LoadAsset("solo.zbk", "note", Text, false);
            // With false as the last argument a repeated load adds nothing. The first load still
            // leaves the count at 1, because opening the archive itself accounts for one.
            AssetBundleManager.LoadAsset("solo.zbk", "note", Text, false);
        }, [("solo.zbk", 1)]),

        ["all assets of a type"] = (t =>
        {
            Assert.Equal(new[] { "note" }, AssetBundleManager.LoadAllAssets("solo.zbk", Text)!.Select(a => a.Name));
            Assert.Equal(new[] { "box" }, AssetBundleManager.LoadAllAssets("solo.zbk", Obj)!.Select(a => a.Name));
            // A failed open gives null rather than an empty list, and leaves no entry behind,
            // hence the expected 0. The two successful calls above took one reference each.
            Assert.Null(AssetBundleManager.LoadAllAssets("missing.zbk", Text));
        }, [("solo.zbk", 2), ("missing.zbk", 0)]),

        ["async"] = (t =>
        {
            var op = AssetBundleManager.LoadAssetAsync("solo.zbk", "note", Text);
            t.StepUntil(op.IsDone);
            Assert.Equal("note", Assert.IsType<TextAsset>(op.GetAsset()).Text);
        }, [("solo.zbk", 1)]),

        ["async of a loaded archive"] = (t =>
        {
            AssetBundleManager.LoadAsset("solo.zbk", "note", Text);
            var op = AssetBundleManager.LoadAssetAsync("solo.zbk", "note", Text);
            t.StepUntil(op.IsDone);
        }, [("solo.zbk", 2)]),

        ["overlapping async requests each hold one"] = (t =>
        {
            var first = AssetBundleManager.LoadAssetAsync("solo.zbk", "note", Text);
            var second = AssetBundleManager.LoadAssetAsync("solo.zbk", "box", Obj);
            // Both requests share one pending download, yet the count must end at 2. If the second
            // request were merged without being counted, releasing one user would close the
            // archive under the other.
            Assert.Single(AssetBundleManager.m_DownloadingBundles);
            t.StepUntil(() => first.IsDone() && second.IsDone());
            Assert.NotNull(second.GetAsset());
        }, [("solo.zbk", 2)]),

        ["sync while async in flight opens once"] = (t =>
        {
            var op = AssetBundleManager.LoadAssetAsync("solo.zbk", "note", Text);
            Assert.NotNull(AssetBundleManager.LoadAsset("solo.zbk", "note", Text));
            // The synchronous load takes over the pending open, so the download entry is gone at
            // once. The waiting operation keeps its own reference, which gives 1 + 1 = 2.
            Assert.Empty(AssetBundleManager.m_DownloadingBundles);
            t.StepUntil(op.IsDone);
            Assert.NotNull(op.GetAsset());
            // The extra steps give a late engine open time to land; a second copy of the archive
            // would then show up in the list of loaded archives.
            t.Rt.Steps(3);
            Assert.Single(AssetArchive.GetAllLoaded(), a => a.Name == "solo.zbk");
        }, [("solo.zbk", 2)]),

        ["sync after async landed but before its poll"] = (t =>
        {
            var op = AssetBundleManager.LoadAssetAsync("solo.zbk", "note", Text);
            // Disabling the manager stops its polling while the engine goes on opening the
            // archive. That holds open the short gap between the archive landing and the manager
            // noticing it. It must be enabled again below, or the operation would not finish.
            AssetBundleManager.m_instance!.Enabled = false;
            // The engine has opened the archive; the manager has not polled its operation yet.
            t.StepUntil(() => AssetArchive.GetLoaded("solo.zbk") is not null);
            Assert.Contains("solo.zbk", AssetBundleManager.m_DownloadingBundles);
            AssetBundleManager.LoadAsset("solo.zbk", "note", Text);
            Assert.Empty(AssetBundleManager.m_DownloadingBundles);
            AssetBundleManager.m_instance.Enabled = true;
            t.StepUntil(op.IsDone);
        }, [("solo.zbk", 2)]),

        ["dependencies load and count as a full recursion"] = (t =>
        {
            Assert.NotNull(AssetBundleManager.LoadAsset("a.zbk", "hero", Obj));
            Assert.Equal(new[] { "b.zbk", "c.zbk" }, AssetBundleManager.m_Dependencies["a.zbk"]);
            // Releasing a.zbk lowers only its own count; b.zbk and c.zbk keep theirs. The load
            // reached c.zbk twice, once through b.zbk and once directly from a.zbk's list, hence
            // 2.
            Assert.True(AssetBundleManager.UnloadAssetBundle("a.zbk", true));
        }, [("a.zbk", 0), ("b.zbk", 1), ("c.zbk", 2)]),

        ["async dependencies"] = (t =>
        {
            var op = AssetBundleManager.LoadAssetAsync("a.zbk", "hero", Obj);
            t.StepUntil(op.IsDone);
            // Unlike the synchronous load, the asynchronous one counts a listed dependency once,
            // so c.zbk ends at 1 here and not at 2.
            Assert.NotNull(op.GetAsset());
        }, [("a.zbk", 1), ("b.zbk", 1), ("c.zbk", 1)]),

        ["a released dependency hides its dependants"] = (t =>
        {
            AssetBundleManager.LoadAsset("a.zbk", "hero", Obj);
            // Two releases are needed because the load left c.zbk at 2.
            AssetBundleManager.UnloadAssetBundle("c.zbk", true);
            AssetBundleManager.UnloadAssetBundle("c.zbk", true);
            // With c.zbk gone, the lookup returns null for both archives that depend on it,
            // although their own counts are still 1. A release of a.zbk then returns false and
            // changes nothing.
            Assert.Null(AssetBundleManager.GetLoadedAssetBundle("b.zbk"));
            Assert.Null(AssetBundleManager.GetLoadedAssetBundle("a.zbk"));
            Assert.False(AssetBundleManager.UnloadAssetBundle("a.zbk", true));
        }, [("a.zbk", 1), ("b.zbk", 1), ("c.zbk", 0)]),

        ["pinned archive stays"] = (t =>
        {
            AssetBundleManager.LoadAtlas("atlas.zbk");
            AssetBundleManager.LoadAtlas("atlas.zbk");
            // There are more releases than loads on purpose. Each reports success, but the count
            // stops at 1 and the archive stays open.
            for (int i = 0; i < 4; i++) Assert.True(AssetBundleManager.UnloadAssetBundle("atlas.zbk", true));
        }, [("atlas.zbk", 1)]),

        ["clones destroyed release their references"] = (t =>
        {
            var one = AssetBundleManager.InstantiateSceneObject("solo.zbk", "box")!;
            var two = AssetBundleManager.InstantiateSceneObject("solo.zbk", "box")!;
            // The component on the clone names the archive to release when the clone is destroyed.
            Assert.Equal("solo.zbk", one.GetComponent<AssetBundleReference>()!.assetBundleName);
            Assert.Equal(2, Count("solo.zbk"));
            EngineObject.Destroy(one);
            // Destroy takes effect during the step, so the count is read after it.
            t.Rt.Step();
            Assert.Equal(1, Count("solo.zbk"));
            EngineObject.Destroy(two);
            t.Rt.Step();
        }, [("solo.zbk", 0)]),

        ["clones of an asset operation take one reference each"] = (t =>
        {
            var op = AssetBundleManager.LoadAssetAsync("solo.zbk", "box", Obj);
            t.StepUntil(op.IsDone);
            // Each GetSceneObject call makes a new clone. ToArray runs the query once; enumerating
            // it again would create more clones and spoil the counts.
            var clones = Enumerable.Range(0, 3).Select(_ => op.GetSceneObject()!).ToArray();
            Assert.Equal(3, clones.Distinct().Count());
            // Three clones give 3, not 4: the reference taken by the load is not held on top of
            // those of the clones. Destroying all three therefore brings the count to 0.
            Assert.Equal(3, Count("solo.zbk"));
            foreach (var c in clones) EngineObject.Destroy(c);
            t.Rt.Step();
        }, [("solo.zbk", 0)]),

        ["release all keeps only the bootstrap archive"] = (t =>
        {
            AssetBundleManager.LoadAtlas("atlas.zbk");
            AssetBundleManager.LoadAsset("a.zbk", "hero", Obj);
            AssetBundleManager.LoadAsset("bootstrap/bootstrap.zbk", "bootstrap", Obj);
            var queued = AssetBundleManager.LoadAssetAsync("solo.zbk", "note", Text);
            // Fetched before the release, because the closed archives can no longer be looked up
            // through the manager afterwards.
            var archives = AssetArchive.GetAllLoaded();
            AssetBundleManager.UnloadAllAssetBundle();
            Assert.Equal(new[] { "bootstrap/bootstrap.zbk" }, AssetBundleManager.m_LoadedAssetBundles.Keys);
            Assert.All(archives.Where(a => a.Name != "bootstrap/bootstrap.zbk"), a => Assert.True(a.IsUnloaded));
            Assert.Empty(AssetBundleManager.m_InProgressOperations);
            // The queued operation was dropped, not completed. Stepping on shows that it does not
            // finish later either.
            t.Rt.Steps(5);
            Assert.False(queued.IsDone());
        }, [("bootstrap/bootstrap.zbk", 1), ("atlas.zbk", 0), ("a.zbk", 0), ("b.zbk", 0), ("solo.zbk", 0)]),
    };

    /// <summary>
    /// The table's keys become the test cases, so a new entry in the table runs without further
    /// wiring.
    /// </summary>
    public static TheoryData<string> Scenarios => new(s_scenarios.Keys);

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Reference_counts(string scenario)
    {
        Assert.True(AssetBundleManager.Initialize().IsSuccessful);
        var (run, expected) = s_scenarios[scenario];
        // The table is static and its actions cannot reach the test instance by themselves, so the
        // running instance is passed in to give them StepUntil and Rt.
        run(this);
        foreach (var (archive, count) in expected) Assert.True(count == Count(archive), $"{archive}: expected {count}, found {Count(archive)}");
    }

    [Fact]
    public void A_dropped_load_does_not_keep_its_archive_open()
    {
        AssetBundleManager.Initialize();
        AssetBundleManager.LoadAssetAsync("solo.zbk", "note", Text);
        // The operation and its private request must be fetched before the release, which empties
        // the list of operations. The field is found by its name as text, so renaming it breaks
        // this test at run time, not at compile time.
        var download = AssetBundleManager.m_InProgressOperations.OfType<AssetBundleLoadFromFileAsyncOperation>().Single();
        var request = (ArchiveOpenRequest)typeof(AssetBundleLoadFromFileAsyncOperation)
            .GetField("m_request", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(download)!;
        AssetBundleManager.UnloadAllAssetBundle();
        StepUntil(() => request.IsDone);
        // The engine still finishes the open after the manager has let go of it. The archive must
        // then be closed on arrival, or the load at the end would meet a copy that is already
        // open.
        Assert.NotNull(request.Archive);
        Assert.DoesNotContain(AssetArchive.GetAllLoaded(), a => a.Name == "solo.zbk");
        Assert.NotNull(AssetBundleManager.LoadAsset("solo.zbk", "note", Text));
    }

    [Fact]
    public void An_operation_whose_archive_failed_finishes_as_failed()
    {
        AssetBundleManager.Initialize();
        var op = (AssetBundleLoadAssetOperationFull)AssetBundleManager.LoadAssetAsync("missing.zbk", "x", Text);
        // Progress reads 1 before any step, so it cannot be used to tell success from failure;
        // error and the null asset do that.
        Assert.Equal(1f, op.progress);
        StepUntil(op.IsDone);
        Assert.Null(op.GetAsset());
        Assert.Null(op.GetSceneObject());
        Assert.StartsWith("Failed downloading bundle missing.zbk from missing.zbk is not a valid asset bundle.", op.error);
        Assert.Empty(AssetBundleManager.m_DownloadingBundles);
        Assert.Empty(AssetBundleManager.m_InProgressOperations);
    }

    [Fact]
    public void A_cycle_in_the_text_manifest_loads_without_running_away()
    {
        AssetBundleManager.SetTextManifestDependencies(new()
        {
            ["a.zbk"] = ["solo.zbk"],
            ["solo.zbk"] = ["a.zbk"],
        });
        // The walk comes back to a.zbk and lists it among its own dependencies. Loading must still
        // end, and the exact counts are left open.
        Assert.Equal(new[] { "solo.zbk", "a.zbk" }, AssetBundleManager.GetAllDependencies("a.zbk"));
        Assert.NotNull(AssetBundleManager.LoadAsset("a.zbk", "hero", Obj));
        Assert.True(Count("a.zbk") >= 1 && Count("solo.zbk") >= 1);
    }

    [Fact]
    public void Deep_chains_count_as_a_full_recursion()
    {
        // a -> b -> c -> solo: the recursion reaches b once, c twice and solo four times.
        AssetBundleManager.SetTextManifestDependencies(new()
        {
            ["a.zbk"] = ["b.zbk"],
            ["b.zbk"] = ["c.zbk"],
            ["c.zbk"] = ["solo.zbk"],
        });
        AssetBundleManager.LoadAsset("a.zbk", "hero", Obj);
        // Loading an archive also loads everything in its full dependency list, each with its own
        // list. From a.zbk, b.zbk brings solo.zbk in twice, c.zbk once and the direct entry once:
        // 2 + 1 + 1 = 4.
        Assert.Equal((1, 1, 2, 4), (Count("a.zbk"), Count("b.zbk"), Count("c.zbk"), Count("solo.zbk")));
        AssetBundleManager.LoadAsset("a.zbk", "hero", Obj);
        // A second load repeats the whole recursion on archives that are already open, so every
        // count doubles.
        Assert.Equal((2, 2, 4, 8), (Count("a.zbk"), Count("b.zbk"), Count("c.zbk"), Count("solo.zbk")));
    }
}
