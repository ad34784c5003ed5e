using Engine;
using LuaBinding.Exposure;

namespace Shell.Core.Assets;

/// <summary>
/// The load of the root manifest: from the manifest asset of a loaded archive, from a text manifest file, or from
/// a manifest object already in hand. Done once it has succeeded or failed; <see cref="Error"/> says why it failed.
/// </summary>
[LuaClass("AssetBundleLoadManifestOperation")]
public partial class AssetBundleLoadManifestOperation : AssetBundleLoadAssetOperationFull
{
    internal const string DefaultError = "AssetBundleManifest load failed.";
    internal const string NullManifestError = "Root manifest is null (sync load failed).";
    internal const string NoBundlesError = "Root text manifest contains no bundles.";
    internal const string ReadFailedError = "Root text manifest read failed: ";
    internal const string NotManifestError = "Root bundle does not contain AssetBundleManifest.";

    protected bool m_Failed;
    protected bool m_Succeeded;
    protected string? m_Error;

    /// <summary>The manifest asset of an archive; it completes through <see cref="Update"/> once the archive is loaded.</summary>
    public AssetBundleLoadManifestOperation(string bundleName, string assetName, Type type)
        : base(bundleName, assetName, type)
    {
    }

    /// <summary>
    /// Reads a text manifest now: a table with at least one archive is installed as the manager's dependency
    /// table and the operation has succeeded; otherwise it has failed.
    /// </summary>
    public AssetBundleLoadManifestOperation(string manifestTextPath)
        : base("", "", typeof(ArchiveManifest))
    {
        try
        {
            var table = ParseTextManifest(manifestTextPath);
            if (table.Count == 0)
            {
                MarkFailed(NoBundlesError);
                return;
            }
            AssetBundleManager.SetTextManifestDependencies(table);
            m_Succeeded = true;
        }
        catch (Exception e)
        {
            MarkFailed(ReadFailedError + e.Message);
        }
    }

    /// <summary>A manifest object in hand (the root manifest's synchronous load): installed at once, or failed when missing.</summary>
    [LuaHidden]
    public AssetBundleLoadManifestOperation(ArchiveManifest? manifest)
        : base("", "", typeof(ArchiveManifest))
    {
        if (manifest is null || !manifest)
        {
            MarkFailed(NullManifestError);
            return;
        }
        AssetBundleManager.AssetBundleManifestObject = manifest;
        m_Succeeded = true;
    }

    public bool IsSuccessful => m_Succeeded;

    public string? Error => m_Error;

    /// <summary>Fails the operation with the text, or with the default text when it is empty; may be called again.</summary>
    public void MarkFailed(string? error)
    {
        m_Failed = true;
        m_Error = string.IsNullOrEmpty(error) ? DefaultError : error;
    }

    public override bool IsDone() => m_Failed || m_Succeeded;

    public override bool Update()
    {
        if (m_Failed || m_Succeeded) return false;
        base.Update();
        if (error is { } failure)
        {
            MarkFailed(failure);
            return false;
        }
        if (m_Request is null || !m_Request.IsDone) return true;
        if (m_Request.Asset is ArchiveManifest manifest && manifest)
        {
            AssetBundleManager.AssetBundleManifestObject = manifest;
            m_Succeeded = true;
        }
        else
        {
            MarkFailed(NotManifestError);
        }
        return false;
    }
}
