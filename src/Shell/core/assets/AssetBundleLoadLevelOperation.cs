using Engine;
using LuaBinding.Exposure;

namespace Shell.Core.Assets;

/// <summary>
/// Loads a scene held in an archive: waits until the archive and its recorded dependencies are loaded, then starts
/// the engine's scene load, which replaces the loaded scenes. An archive that failed to load finishes it as
/// failed, with <see cref="error"/> set.
/// </summary>
[LuaClass("AssetBundleLoadLevelOperation")]
public class AssetBundleLoadLevelOperation : AssetBundleLoadOperation
{
    protected readonly string m_AssetBundleName;
    protected readonly string m_LevelName;
    protected SceneLoadOperation? m_Request;
    private string? m_failure;

    public AssetBundleLoadLevelOperation(string assetBundleName, string levelName)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        ArgumentNullException.ThrowIfNull(levelName);
        m_AssetBundleName = assetBundleName;
        m_LevelName = levelName;
    }

    /// <summary>The archive the scene comes from (variant already chosen).</summary>
    internal string AssetBundleName => m_AssetBundleName;

    /// <summary>Whether the operation ended because its archive failed to load.</summary>
    internal bool ArchiveFailed => m_failure is not null;

    /// <summary>Why the scene did not load (its archive failed, or the scene is not in it), or none.</summary>
    public string? error => m_failure ?? (m_Request is { IsDone: true } ? m_Request.Error : null);

    public override bool Update()
    {
        if (m_Request is not null || m_failure is not null) return false;
        if (AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName) is not null)
        {
            m_Request = SceneManager.LoadSceneAsync(m_LevelName);
            return false;
        }
        m_failure = AssetBundleManager.GetLoadFailure(m_AssetBundleName);
        return m_failure is null;
    }

    public override bool IsDone() => m_failure is not null || (m_Request is not null && m_Request.IsDone);
}
