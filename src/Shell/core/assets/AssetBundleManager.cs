using Engine;
using LuaBinding.Exposure;

namespace Shell.Core.Assets;

/// <summary>
/// The single owner of the asset archives (".zbk"): reads the root manifest of dependencies and variants, loads
/// archives synchronously or through queued operations polled once per frame, counts references per archive and
/// unloads an archive when its last holder lets go, loads scenes held in archives, and restarts the app.
/// All state is static, so synchronous loads work before <see cref="Initialize()"/>; the component on the
/// persistent object "AssetBundleManager" polls the queue and runs the frame-driven tasks. Main thread only.
/// </summary>
[LuaClass("AssetBundleManager")]
public sealed partial class AssetBundleManager : ScriptBehaviour
{
    [LuaHidden] public const string ManagerObjectName = "AssetBundleManager";

    /// <summary>The one archive that survives <see cref="UnloadAllAssetBundle"/>: the start-up screen's.</summary>
    [LuaHidden] public const string KeptAssetBundleName = "bootstrap/bootstrap.zbk";

    [LuaHidden] public const string EmptySceneName = "empty";
    [LuaHidden] public const string StartSceneName = "start";

    private static readonly Type s_sceneObjectType = typeof(SceneObject);

    internal static ArchiveManifest? m_AssetBundleManifest;
    internal static Dictionary<string, string[]>? m_TextManifestDependencies;
    internal static Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    internal static List<AssetBundleLoadOperation> m_InProgressOperations = new();
    internal static List<string> m_DownloadingBundles = new();
    internal static Dictionary<string, string> m_DownloadingErrors = new(StringComparer.Ordinal);
    internal static Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    internal static string[] m_ActiveVariants = [];
    internal static AssetBundleManager? m_instance;

    /// <summary>
    /// Requests for an archive whose load is in flight, beyond the one that started it; each becomes a reference
    /// when the load lands.
    /// </summary>
    private static Dictionary<string, int> s_joinedRequests = new(StringComparer.Ordinal);

    /// <summary>Completion callback of the scene load in progress, or none.</summary>
    internal Action? mLoadLevelCallback;

    /// <summary>The archive of the scene last loaded through <see cref="LoadLevel(string, string, Action)"/>.</summary>
    internal string m_currentLevel = "";

    static AssetBundleManager()
    {
        Runtime.Started += static () =>
        {
            m_AssetBundleManifest = null;
            m_TextManifestDependencies = null;
            m_ActiveVariants = [];
            m_instance = null;
            ResetTables(null);
        };
    }

    // ---- Setting up ------------------------------------------------------------------------------

    /// <summary>Unloads everything, then loads the root manifest of the root archive "android".</summary>
    public static AssetBundleLoadManifestOperation Initialize()
    {
        UnloadAllAssetBundle();
        return Initialize(RootAssetBundleName);
    }

    /// <summary>
    /// Makes the manager object (kept across scene loads) and loads the root manifest synchronously. The operation
    /// is finished when returned: successful, or failed with "Root manifest is null (sync load failed).".
    /// </summary>
    public static AssetBundleLoadManifestOperation Initialize(string manifestAssetBundleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(manifestAssetBundleName);
        EnsureManagerObject();
        var operation = new AssetBundleLoadManifestOperation(LoadRootManifest(manifestAssetBundleName));
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>The language folder without its '/' characters while language folders are on, else the platform folder.</summary>
    private static string RootAssetBundleName =>
        GameUtil.isOpenLanguage ? AbLanguageManager.GetCurLanguageDir().Replace("/", "", StringComparison.Ordinal) : PathUtil.Platform;

    private static AssetBundleManager EnsureManagerObject()
    {
        var host = SceneObject.Find("/" + ManagerObjectName);
        if (host is null)
        {
            host = new SceneObject(ManagerObjectName);
            SceneObject.DontDestroyOnLoad(host);
        }
        m_instance = host.GetOrAddComponent<AssetBundleManager>();
        return m_instance;
    }

    /// <summary>Root archive "name/name", else "name"; its manifest asset survives the archive's unload.</summary>
    private static ArchiveManifest? LoadRootManifest(string name)
    {
        string firstPath = PathUtil.GetAssetBundleFilePath(name + "/" + name);
        var archive = OpenArchive(firstPath);
        if (archive is null)
        {
            string secondPath = PathUtil.GetAssetBundleFilePath(name);
            archive = OpenArchive(secondPath);
            if (archive is null)
            {
                Log.Error("[AssetBundleManager] root bundle load failed: " + firstPath + " / " + secondPath);
                return null;
            }
        }
        var manifest = archive.LoadAsset(ArchiveManifest.AssetName, typeof(ArchiveManifest)) as ArchiveManifest;
        archive.Unload(false);
        return manifest;
    }

    /// <summary>Installs a text manifest's direct dependencies; the manifest object is cleared.</summary>
    public static void SetTextManifestDependencies(Dictionary<string, string[]>? dependencies)
    {
        m_AssetBundleManifest = null;
        m_TextManifestDependencies = dependencies;
    }

    /// <summary>Active variant names, most preferred first.</summary>
    public static string[] ActiveVariants
    {
        get => m_ActiveVariants;
        set => m_ActiveVariants = value ?? [];
    }

    /// <summary>Sets the manifest object; the text table is left alone (the object wins while it is set).</summary>
    public static ArchiveManifest? AssetBundleManifestObject
    {
        set => m_AssetBundleManifest = value;
    }

    /// <summary>The start-up pack's plain bytes, or none for a missing file or any error.</summary>
    public static byte[]? DecryptAssetBundle(string path) => ArchiveFileCipher.DecryptAssetBundle(path);

    // ---- Frame drive -----------------------------------------------------------------------------

    /// <summary>
    /// Once per frame on the main thread: polls the queued operations in queue order. One that is finished with
    /// polling leaves the queue; operations queued during the walk are polled in the same walk.
    /// </summary>
    protected override void Update()
    {
        for (int i = 0; i < m_InProgressOperations.Count;)
        {
            var operation = m_InProgressOperations[i];
            if (operation.Update())
            {
                i++;
                continue;
            }
            m_InProgressOperations.RemoveAt(i);
            ProcessFinishedOperation(operation);
        }
    }

    /// <summary>A finished archive load enters its record, or leaves its error under the archive name.</summary>
    private static void ProcessFinishedOperation(AssetBundleLoadOperation operation)
    {
        if (operation is not AssetBundleDownloadOperation download) return;
        string name = download.assetBundleName;
        s_joinedRequests.Remove(name, out int joined);
        if (download.error is { } error)
            m_DownloadingErrors[name] = $"Failed downloading bundle {name} from {error}";
        else if (download.assetBundle is { } record)
        {
            record.AddReferences(joined);
            m_LoadedAssetBundles[name] = record;
        }
        m_DownloadingBundles.Remove(name);
    }
}
