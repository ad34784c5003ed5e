using Engine;
using LuaBinding.Exposure;

namespace Shell.Core.Assets;

/// <summary>The load of one asset from an archive: the asset itself, or a tagged scene-object clone of it.</summary>
[LuaClass("AssetBundleLoadAssetOperation")]
public abstract class AssetBundleLoadAssetOperation : AssetBundleLoadOperation
{
    /// <summary>The loaded asset, or none.</summary>
    public abstract EngineObject? GetAsset();

    /// <summary>A new clone of the loaded scene-object asset on every call, or none.</summary>
    public abstract SceneObject? GetSceneObject();
}
