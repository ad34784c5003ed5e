using System.Collections;
using Engine;

namespace Shell.Core.Assets;

// Scenes held in archives, loaded through the empty scene.
public sealed partial class AssetBundleManager
{
    /// <summary>The scene <paramref name="levelName"/> from the archive <paramref name="levelName"/> + ".zbk".</summary>
    public static void LoadLevel(string levelName) => LoadLevel(levelName + ".zbk", levelName, null);

    public static void LoadLevel(string assetBundleName, string levelName) => LoadLevel(assetBundleName, levelName, null);

    /// <summary>
    /// Releases the current level's archive, passes through the scene "empty", loads the scene from the archive
    /// and calls <paramref name="completeHandler"/> (a later call's handler replaces a pending one). Does nothing
    /// before <see cref="Initialize()"/>.
    /// </summary>
    public static void LoadLevel(string assetBundleName, string levelName, Action? completeHandler)
    {
        var manager = m_instance;
        if (manager is null || !manager) return;
        if (string.IsNullOrEmpty(assetBundleName)) throw new ArgumentException("An archive name is required.", nameof(assetBundleName));
        ArgumentNullException.ThrowIfNull(levelName);
        manager.mLoadLevelCallback = completeHandler;
        manager.StartTask(manager.StartLoadLevel(assetBundleName, levelName));
    }

    /// <summary>Starts the archive's asynchronous load and queues the scene operation, which waits for it.</summary>
    public static AssetBundleLoadOperation LoadLevelAsync(string assetBundleName, string levelName) =>
        QueueLevel(assetBundleName, levelName);

    private static AssetBundleLoadLevelOperation QueueLevel(string assetBundleName, string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        var name = RemapRequired(assetBundleName, nameof(assetBundleName));
        LoadAssetBundleAsync(name);
        var operation = new AssetBundleLoadLevelOperation(name, levelName);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>
    /// The scene-load task. A scene whose archive failed to load is logged; the current level stays as it was and
    /// the handler is still called.
    /// </summary>
    private IEnumerator StartLoadLevel(string assetBundleName, string levelName)
    {
        if (!string.IsNullOrEmpty(m_currentLevel)) UnloadAssetBundle(m_currentLevel, true);
        yield return WaitForEndOfFrame.Instance;
        SceneManager.LoadScene(EmptySceneName);
        yield return WaitForEndOfFrame.Instance;

        var operation = QueueLevel(assetBundleName, levelName);
        yield return operation;

        // The archive holds one reference for the level even when the scene itself was missing from it.
        if (operation.ArchiveFailed) Log.Error(operation.error);
        else m_currentLevel = operation.AssetBundleName;
        var callback = mLoadLevelCallback;
        mLoadLevelCallback = null;
        callback?.Invoke();
    }
}
