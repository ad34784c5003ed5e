/*
 * Covers the two sources of dependency data: a manifest object inside a root archive, and a text
 * manifest parsed into a table. The tests drive Initialize or a manifest operation directly, then
 * read the outcome from the operation and the manager's fields. The last test checks how the table
 * is walked to build a full dependency list.
 */
using Engine;
using Shell.Core.Assets;
using Shell.Tests.Core;

namespace Shell.Tests.Core.Assets;

public sealed class RootManifestTests : AssetTestBed
{
    /// <summary>
    /// Nothing is packed up front. The tests write their own root archive or text, and the
    /// missing-root case depends on there being none.
    /// </summary>
    public RootManifestTests() : base(pack: false)
    {
    }

    [Theory]
    [InlineData("android/android/android")]
    [InlineData("android/android")]
    public void The_root_archive_is_found_at_either_candidate_path(string output)
    {
        using (var content = StandardContent(new ArchiveFixture()).Root(output)) content.PackInto(Shipped);

        var op = AssetBundleManager.Initialize();

        Assert.True(op.IsDone());
        Assert.True(op.IsSuccessful);
        Assert.Null(op.Error);
        Assert.NotNull(AssetBundleManager.m_AssetBundleManifest);
        Assert.Equal(new[] { "b.zbk", "c.zbk" }, AssetBundleManager.GetAllDependencies("a.zbk"));
        // The root archive itself is closed again; its manifest stays usable.
        Assert.DoesNotContain(AssetArchive.GetAllLoaded(), a => a.Name == "android");
        Assert.NotNull(SceneObject.Find("/AssetBundleManager")?.GetComponent<AssetBundleManager>());

        // The operation is done as soon as Initialize returns, but it leaves the list only when
        // the manager polls it in the next step.
        Assert.Contains(op, AssetBundleManager.m_InProgressOperations);
        Rt.Step();
        Assert.DoesNotContain(op, AssetBundleManager.m_InProgressOperations);
    }

    [Fact]
    public void A_missing_root_archive_fails_the_operation_and_logs_both_paths()
    {
        // Capture has to start before Initialize, which logs the failure during the call.
        using var log = new LogCapture();
        var op = AssetBundleManager.Initialize();

        Assert.True(op.IsDone());
        Assert.False(op.IsSuccessful);
        Assert.Equal("Root manifest is null (sync load failed).", op.Error);
        string first = Shipped + "/android/android/android", second = Shipped + "/android/android";
        Assert.Contains("[AssetBundleManager] root bundle load failed: " + first + " / " + second, log.Errors);
        // A second Initialize finds the existing manager object.
        var manager = AssetBundleManager.m_instance;
        AssetBundleManager.Initialize();
        Assert.Same(manager, AssetBundleManager.m_instance);
    }

    [Fact]
    public void A_manifest_operation_on_a_loaded_archive_completes_through_polling()
    {
        using (var content = StandardContent(new ArchiveFixture()).Root()) content.PackInto(Shipped);
        // Both archives are loaded first, as the two operations below only poll and do not start a
        // load.
        AssetBundleManager.LoadAssetBundle("android", true, true);
        AssetBundleManager.LoadAssetBundle("solo.zbk", true, true);
        var good = new AssetBundleLoadManifestOperation("android", ArchiveManifest.AssetName, typeof(ArchiveManifest));
        // The asset exists and matches the requested type, but it is not a manifest, so this
        // operation must end as failed.
        var bad = new AssetBundleLoadManifestOperation("solo.zbk", "note", typeof(EngineObject));

        // The single | makes both operations update on every pass; with || the second would wait
        // until the first had finished. The limit of five keeps a stuck operation from looping
        // forever.
        for (int i = 0; i < 5 && (good.Update() | bad.Update()); i++) Rt.Step();

        Assert.True(good.IsSuccessful);
        Assert.NotNull(AssetBundleManager.m_AssetBundleManifest);
        Assert.False(bad.IsSuccessful);
        Assert.Equal("Root bundle does not contain AssetBundleManifest.", bad.Error);
        // An empty message is replaced by a default text.
        bad.MarkFailed("");
        Assert.Equal("AssetBundleManifest load failed.", bad.Error);
    }

    private string WriteManifest(string text)
    {
        var path = Path.Combine(Rt.PersistentDataPath, "android.manifest");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_text_manifest_gives_each_archive_its_direct_dependencies()
    {
        // The text holds the awkward cases. stray.zbk comes before any archive and lost.zbk before
        // its block's Name, so both are dropped. The empty Dependency_1 is skipped, the repeated
        // b.zbk is kept, and the second a.zbk block adds d.zbk to the first one's list.
        var path = WriteManifest("""
            ManifestFileVersion: 0
            Dependency_0: stray.zbk
            AssetBundleManifest:
              AssetBundleInfos:
                Info_0:
                  Name: a.zbk
                  Dependencies:
                    Dependency_0: b.zbk
                    Dependency_1:
                    Dependency_2: c.zbk
                    Dependency_3: b.zbk
                Info_1:
                  Name: b.zbk
                  Dependencies: {}
                Info_2:
                Dependency_0: lost.zbk
                  Name: a.zbk
                    Dependency_0: d.zbk
            """);
        // Set beforehand so that the null check below shows the text manifest taking its place.
        AssetBundleManager.AssetBundleManifestObject = new ArchiveManifest([]);

        // The constructor reads and parses the file itself, so the operation is done without a
        // step.
        var op = new AssetBundleLoadManifestOperation(path);

        Assert.True(op.IsDone() && op.IsSuccessful);
        Assert.Null(AssetBundleManager.m_AssetBundleManifest);
        var table = AssetBundleManager.m_TextManifestDependencies!;
        Assert.Equal(new[] { "a.zbk", "b.zbk" }, table.Keys);
        Assert.Equal(new[] { "b.zbk", "c.zbk", "b.zbk", "d.zbk" }, table["a.zbk"]);
        Assert.Empty(table["b.zbk"]);
    }

    /// <summary>
    /// The first text has Info blocks but no Name, so it yields no archives. A null text stands for
    /// a file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("ManifestFileVersion: 0\nInfo_0:\n  Dependencies:\nInfo_1:\n", "Root text manifest contains no bundles.")]
    [InlineData(null, "Root text manifest read failed: Root text manifest is missing.")]
    public void A_text_manifest_without_archives_fails(string? text, string error)
    {
        var path = text is null ? Path.Combine(Rt.PersistentDataPath, "none.manifest") : WriteManifest(text);
        var op = new AssetBundleLoadManifestOperation(path);
        Assert.True(op.IsDone());
        Assert.False(op.IsSuccessful);
        Assert.Equal(error, op.Error);
        // An empty path reports the same error as a missing file.
        Assert.Equal("Root text manifest read failed: Root text manifest is missing.", new AssetBundleLoadManifestOperation("").Error);
    }

    [Fact]
    public void Text_table_dependencies_walk_depth_first_and_follow_cycles_back()
    {
        AssetBundleManager.SetTextManifestDependencies(new()
        {
            ["a"] = ["b", "", "d"],
            ["b"] = ["c"],
            ["c"] = ["a"],
            ["d"] = ["b"],
        });
        // Each name is listed at its first visit and the empty one is skipped. The starting name
        // is not marked as visited, so the cycle a, b, c brings a into its own list; d follows,
        // and its b is already there.
        Assert.Equal(new[] { "b", "c", "a", "d" }, AssetBundleManager.GetAllDependencies("a"));
        Assert.Equal(new[] { "c", "a", "b", "d" }, AssetBundleManager.GetAllDependencies("b"));
        // An unknown name gives an empty list, not null.
        Assert.Empty(AssetBundleManager.GetAllDependencies("unknown"));
    }
}
