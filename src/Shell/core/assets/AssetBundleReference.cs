using Engine;

namespace Shell.Core.Assets;

/// <summary>
/// Carried by every scene object cloned from an archive: when the object is destroyed it releases one reference
/// of that archive.
/// </summary>
public sealed class AssetBundleReference : ScriptBehaviour
{
    /// <summary>The archive the object was cloned from; empty releases nothing.</summary>
    public string assetBundleName = "";

    /// <summary>Runs on the main thread when the object (or this component) is destroyed.</summary>
    protected override void OnDestroy()
    {
        if (string.IsNullOrEmpty(assetBundleName)) return;
        AssetBundleManager.UnloadAssetBundle(assetBundleName, true, SceneObject.Name);
    }
}
