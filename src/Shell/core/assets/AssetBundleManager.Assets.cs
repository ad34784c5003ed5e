using Engine;

namespace Shell.Core.Assets;

// Assets from archives: synchronous loads, clones tagged for release, pinned atlases and asynchronous loads.
public sealed partial class AssetBundleManager
{
    public static EngineObject? LoadAsset(string assetBundleName, string assetName, Type type) =>
        LoadAsset(assetBundleName, assetName, type, true);

    /// <summary>
    /// The named asset of the type from the (variant-remapped) archive, loaded now; falls back to the first
    /// sub-asset of that asset that is of the type. None when the archive or the asset cannot be loaded.
    /// </summary>
    public static EngineObject? LoadAsset(string assetBundleName, string assetName, Type type, bool reference) =>
        LoadRemappedAsset(RemapRequired(assetBundleName, nameof(assetBundleName)), assetName, type, reference);

    private static EngineObject? LoadRemappedAsset(string name, string assetName, Type type, bool reference)
    {
        ArgumentNullException.ThrowIfNull(type);
        var archive = LoadAssetBundle(name, reference, true)?.m_AssetBundle;
        if (archive is null || !archive) return null;
        var asset = archive.LoadAsset(assetName, type);
        if (asset is not null) return asset;
        if (!archive.Contains(assetName)) return null;
        foreach (var candidate in archive.LoadAssetWithSubAssets(assetName, type))
            if (candidate && type.IsInstanceOfType(candidate)) return candidate;
        return null;
    }

    /// <summary>Every asset of the type in the (variant-remapped) archive, or none when it cannot be loaded.</summary>
    public static EngineObject[]? LoadAllAssets(string assetBundleName, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var name = RemapRequired(assetBundleName, nameof(assetBundleName));
        var archive = LoadAssetBundle(name, true, true)?.m_AssetBundle;
        if (archive is null || !archive) return null;
        return archive.LoadAllAssets(type);
    }

    /// <summary>Loads the archive as it is named (no variant), pinned, counting one reference; an existing record keeps its pin state.</summary>
    public static void LoadAtlas(string assetBundleName) => LoadAssetBundle(assetBundleName, true, false);

    /// <summary>
    /// A clone of the scene-object asset tagged with an <see cref="AssetBundleReference"/> of the archive it came
    /// from (the remapped name, so that its release finds the record); it holds one reference of that archive.
    /// </summary>
    public static SceneObject? InstantiateSceneObject(string assetBundleName, string assetName)
    {
        var name = RemapRequired(assetBundleName, nameof(assetBundleName));
        if (LoadRemappedAsset(name, assetName, s_sceneObjectType, true) is not SceneObject template) return null;
        if (GameUtil.Instantiate(template) is not SceneObject clone) return null;
        clone.GetOrAddComponent<AssetBundleReference>().assetBundleName = name;
        return clone;
    }

    /// <summary>Starts the archive's asynchronous load and queues an asset operation for it.</summary>
    public static AssetBundleLoadAssetOperation LoadAssetAsync(string assetBundleName, string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var name = RemapRequired(assetBundleName, nameof(assetBundleName));
        LoadAssetBundleAsync(name);
        var operation = new AssetBundleLoadAssetOperationFull(name, assetName, type);
        m_InProgressOperations.Add(operation);
        return operation;
    }
}
