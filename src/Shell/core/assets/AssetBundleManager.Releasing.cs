using System.Collections;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Core.Assets;

// Releasing archives, releasing everything, and the restart of the app.
public sealed partial class AssetBundleManager
{
    public static bool UnloadAssetBundle(string assetBundleName, bool unloadAllLoadedObjects) =>
        UnloadAssetBundle(assetBundleName, unloadAllLoadedObjects, "");

    /// <summary>
    /// Releases one reference: at 0 the archive is unloaded, with or without the objects loaded from it; a pinned
    /// archive stays at 1. False, changing nothing, when the archive or a dependency recorded for it is not loaded.
    /// Dependencies keep their counts. The origin text is informational.
    /// </summary>
    public static bool UnloadAssetBundle(string assetBundleName, bool unloadAllLoadedObjects, string origin)
    {
        var record = GetLoadedAssetBundle(assetBundleName);
        if (record is null) return false;
        record.m_ReferencedCount--;
        if (!record.needUnload)
        {
            record.m_ReferencedCount = 1;
        }
        else if (record.m_ReferencedCount <= 0)
        {
            record.Dispose(unloadAllLoadedObjects);
            m_LoadedAssetBundles.Remove(assetBundleName);
        }
        return true;
    }

    /// <summary>Releases one reference of every dependency recorded for the archive and forgets the list.</summary>
    [LuaHidden]
    public static void UnloadDependencies(string assetBundleName, bool unloadAllLoadedObjects, string origin)
    {
        if (assetBundleName is null || !m_Dependencies.Remove(assetBundleName, out var dependencies)) return;
        foreach (var dependency in dependencies) UnloadAssetBundle(dependency, unloadAllLoadedObjects, origin);
    }

    /// <summary>
    /// Forgets the manifest and unloads every archive with its objects except "bootstrap/bootstrap.zbk"; queued
    /// operations are dropped unfinished (an archive still being opened for one is closed when it arrives).
    /// Active variants and the manager component stay.
    /// </summary>
    public static void UnloadAllAssetBundle()
    {
        m_AssetBundleManifest = null;
        m_TextManifestDependencies = null;
        LoadedAssetBundle? kept = null;
        foreach (var (name, record) in m_LoadedAssetBundles.ToArray())
        {
            if (name == KeptAssetBundleName) kept = record;
            else record.Dispose(true);
        }
        foreach (var operation in m_InProgressOperations)
            if (operation is AssetBundleDownloadOperation download) download.Abandon();
        ResetTables(kept);
    }

    private static void ResetTables(LoadedAssetBundle? kept)
    {
        m_LoadedAssetBundles = new Dictionary<string, LoadedAssetBundle>(StringComparer.Ordinal);
        if (kept is not null) m_LoadedAssetBundles[KeptAssetBundleName] = kept;
        m_InProgressOperations = new List<AssetBundleLoadOperation>();
        m_DownloadingBundles = new List<string>();
        m_DownloadingErrors = new Dictionary<string, string>(StringComparer.Ordinal);
        m_Dependencies = new Dictionary<string, string[]>(StringComparer.Ordinal);
        s_joinedRequests = new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Restarts the app: destroys every scene root and every object kept across scene loads but the manager's own
    /// (the host object "_Singleton_" with the Lua host among them), unloads everything, and at the end of the
    /// frame clears the host object's destroyed mark, destroys the manager object and loads the scene "start".
    /// </summary>
    public static void ReleaseAllAssets()
    {
        // The restart runs on the manager component; one is made when Initialize never ran.
        var manager = m_instance is not null && m_instance ? m_instance : EnsureManagerObject();
        var managerObject = manager.SceneObject.Transform.Root.SceneObject;

        foreach (var scene in SceneManager.GetLoadedScenes())
            foreach (var root in scene.GetRootObjects())
                if (root != managerObject) Destroy(root);
        if (managerObject.Scene is { } kept)
            foreach (var root in kept.GetRootObjects())
                if (root != managerObject) Destroy(root);

        UnloadAllAssetBundle();
        manager.StartTask(ReStart(managerObject));
    }

    private static IEnumerator ReStart(SceneObject managerObject)
    {
        yield return WaitForEndOfFrame.Instance;
        PyxSingleton.IsDestroy = false;
        DestroyImmediate(managerObject);
        SceneManager.LoadScene(StartSceneName);
    }
}
