using Engine;
using LuaBinding.Exposure;

namespace Shell.Core.Assets;

/// <summary>
/// Waits until the archive and its recorded dependencies are loaded, then loads the asset through the engine's
/// asynchronous asset load. It leaves the manager's queue as soon as that request starts. An archive that failed
/// to load finishes it as failed, with no asset and <see cref="error"/> set.
/// </summary>
[LuaClass("AssetBundleLoadAssetOperationFull")]
public class AssetBundleLoadAssetOperationFull : AssetBundleLoadAssetOperation
{
    protected readonly string m_AssetBundleName;
    protected readonly string m_AssetName;
    protected readonly Type m_Type;
    protected AssetLoadRequest? m_Request;
    private string? m_failure;
    private int m_clones;

    public AssetBundleLoadAssetOperationFull(string bundleName, string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        ArgumentNullException.ThrowIfNull(assetName);
        ArgumentNullException.ThrowIfNull(type);
        m_AssetBundleName = bundleName;
        m_AssetName = assetName;
        m_Type = type;
    }

    /// <summary>Why the asset could not be loaded because its archive did not load, or none.</summary>
    public string? error => m_failure;

    /// <summary>1 before the request starts (also while waiting for the archive) and when done, else the request's progress.</summary>
    public float progress => m_Request is null || m_Request.IsDone ? 1f : m_Request.Progress;

    public override bool Update()
    {
        if (m_Request is not null || m_failure is not null) return false;
        var record = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName);
        if (record is null)
        {
            m_failure = AssetBundleManager.GetLoadFailure(m_AssetBundleName);
            return m_failure is null;
        }
        if (record.m_AssetBundle is { } archive) m_Request = archive.LoadAssetAsync(m_AssetName, m_Type);
        return false;
    }

    public override bool IsDone() => m_failure is not null || (m_Request is not null && m_Request.IsDone);

    public override EngineObject? GetAsset() => m_Request is { IsDone: true } ? m_Request.Asset : null;

    /// <summary>
    /// Clones the loaded scene-object asset and tags the clone with the archive name. The operation's own archive
    /// reference goes with the first clone; every further clone takes one more, so that each clone's release when
    /// it is destroyed gives back only what was taken.
    /// </summary>
    public override SceneObject? GetSceneObject()
    {
        if (GetAsset() is not SceneObject template || !template) return null;
        if (GameUtil.Instantiate(template) is not SceneObject clone) return null;
        if (m_clones++ > 0) AssetBundleManager.AddReference(m_AssetBundleName);
        clone.GetOrAddComponent<AssetBundleReference>().assetBundleName = m_AssetBundleName;
        return clone;
    }
}
