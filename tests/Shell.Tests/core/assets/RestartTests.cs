/*
 * Follows a full restart through ReleaseAllAssets. Archives are closed within the call itself,
 * while scene objects are destroyed and the start scene is loaded in the course of the next step.
 * The test therefore checks archives before the step and objects after it, then initialises the
 * manager again.
 */
using Engine;
using Shell.Core;
using Shell.Core.Assets;

namespace Shell.Tests.Core.Assets;

public sealed class RestartTests : AssetTestBed
{
    [Fact]
    public void Release_all_unloads_everything_but_the_bootstrap_and_loads_start_at_the_end_of_the_frame()
    {
        AssetBundleManager.Initialize();
        // The clone and the atlas load below take one reference each, so the bootstrap archive
        // stands at 2 before the restart.
        var screen = AssetBundleManager.InstantiateSceneObject("bootstrap/bootstrap.zbk", "bootstrap")!;
        AssetBundleManager.LoadAtlas("bootstrap/bootstrap.zbk");
        AssetBundleManager.LoadAsset("a.zbk", "hero", typeof(SceneObject));
        AssetBundleManager.LoadAtlas("atlas.zbk");
        var hero = AssetBundleManager.InstantiateSceneObject("solo.zbk", "box")!;
        var host = PyxSingleton.SingletonSceneObject!;
        var kept = new SceneObject("kept");
        SceneObject.DontDestroyOnLoad(kept);
        var managerObject = AssetBundleManager.m_instance!.SceneObject;
        // Copied now, since the closed archives leave the loaded list.
        var others = AssetArchive.GetAllLoaded().Where(a => a.Name != "bootstrap/bootstrap.zbk").ToArray();
        bool? markDuringFrame = null;
        // The hook keeps the first value it sees in the render phase, which proves that the mark
        // is set during the frame; after the step it is already cleared.
        using var hook = Runtime.AddPhaseHook(FramePhase.Render, () => markDuringFrame ??= PyxSingleton.IsDestroy);

        AssetBundleManager.ReleaseAllAssets();

        Assert.Equal(new[] { "bootstrap/bootstrap.zbk" }, AssetBundleManager.m_LoadedAssetBundles.Keys);
        Assert.NotEmpty(others);
        Assert.All(others, a => Assert.True(a.IsUnloaded, a.Name));
        Assert.False(AssetBundleManager.m_LoadedAssetBundles["bootstrap/bootstrap.zbk"].m_AssetBundle!.IsUnloaded);

        Rt.Step();

        Assert.True(markDuringFrame);
        Assert.False(PyxSingleton.IsDestroy);
        Assert.Equal("start", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("/start_marker"));
        // These objects convert to false once destroyed, and that includes the one marked to
        // survive scene loads.
        Assert.False(host);
        Assert.False(kept);
        Assert.False(screen);
        Assert.False(hero);
        Assert.False(managerObject);
        Assert.Empty(SceneManager.PersistentScene.GetRootObjects());
        // The bootstrap archive was held twice, so its screen's release left it loaded for the next start-up.
        Assert.Equal(1, Count("bootstrap/bootstrap.zbk"));
        // The new start-up makes a new host object and a new manager.
        Assert.NotNull(PyxSingleton.SingletonSceneObject);
        Assert.True(AssetBundleManager.Initialize().IsSuccessful);
        Assert.NotSame(managerObject, AssetBundleManager.m_instance!.SceneObject);
    }
}
