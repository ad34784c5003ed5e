using Engine;
using Shell.Core.Assets;

namespace Shell.Tests.Core.Assets;

/// <summary>
/// A test runtime with the scenes "start" and "empty" and a set of archives packed into the shipped folder:
/// a.zbk depends on b.zbk, which depends on c.zbk; solo.zbk, atlas.zbk, level.zbk (scenes "level1" and "level"),
/// bootstrap/bootstrap.zbk, the variants ui.sd and ui.hd (listed in that order), and the root archive.
/// </summary>
public abstract class AssetTestBed : IDisposable
{
    protected readonly TestRuntime Rt = TestRuntime.Start();

    protected AssetTestBed(bool pack = true)
    {
        SceneManager.RegisterBuiltInScene(AssetBundleManager.StartSceneName, s => new SceneObject("start_marker"));
        SceneManager.RegisterBuiltInScene(AssetBundleManager.EmptySceneName, _ => { });
        if (!pack) return;
        using var content = StandardContent(new ArchiveFixture()).Root();
        content.PackInto(Shipped);
    }

    protected string Shipped => Rt.Options.StreamingAssetsPath;

    internal static ArchiveFixture StandardContent(ArchiveFixture f) => f
        .Archive("a.zbk", dependencies: ["b.zbk"], templates: ["hero"])
        .Archive("b.zbk", dependencies: ["c.zbk"])
        .Archive("c.zbk", texts: ["note"])
        .Archive("solo.zbk", templates: ["box"], texts: ["note"])
        .Archive("atlas.zbk", texts: ["icon"])
        .Archive("level.zbk", scenes: ["level1", "level"])
        .Archive("level2.zbk", scenes: ["level2"])
        .Archive("bootstrap/bootstrap.zbk", templates: ["bootstrap"])
        .Archive("ui", variant: "sd", templates: ["label"])
        .Archive("ui", variant: "hd", templates: ["label"]);

    /// <summary>The archive's reference count, or 0 when no record is loaded.</summary>
    protected static int Count(string name) =>
        AssetBundleManager.m_LoadedAssetBundles.TryGetValue(name, out var r) ? r.m_ReferencedCount : 0;

    /// <summary>
    /// Steps frames until the condition holds. Worker reads finish quickly, but a loaded machine can hold them up,
    /// so the bound is wall-clock time, not a frame count.
    /// </summary>
    protected void StepUntil(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < StepLimit)
        {
            Rt.Step();
            if (!condition()) Thread.Sleep(1);
        }
        Assert.True(condition(), $"the condition did not come true within {StepLimit.TotalSeconds} s");
    }

    internal static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(30);

    public virtual void Dispose() => Rt.Dispose();
}
