using System.Globalization;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Core.Assets;

/// <summary>
/// One loaded archive: the engine's handle, its name, its reference count (1 when made) and whether a release
/// may unload it (false pins it). A record that Lua makes is not entered into the manager's tables.
/// </summary>
[LuaClass("LoadedAssetBundle")]
public sealed class LoadedAssetBundle
{
    public AssetArchive? m_AssetBundle;
    public string m_AssetBundleName;
    public int m_ReferencedCount;
    public bool needUnload = true;

    public LoadedAssetBundle(AssetArchive? assetBundle, string assetBundleName, bool needUnload)
    {
        m_AssetBundle = assetBundle;
        m_AssetBundleName = assetBundleName ?? "";
        m_ReferencedCount = 1;
        this.needUnload = needUnload;
    }

    /// <summary>
    /// Unloads the archive, with or without the objects already loaded from it. An engine error is logged and goes
    /// no further. The handle stays in the record.
    /// </summary>
    public void Dispose(bool unloadAllLoadedObjects)
    {
        if (m_AssetBundle is null) return;
        try
        {
            m_AssetBundle.Unload(unloadAllLoadedObjects);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "error:{0}, ab:{1}", e.Message, m_AssetBundleName));
        }
    }

    /// <summary>Adds references, stopping at the largest count instead of wrapping.</summary>
    internal void AddReferences(long count) =>
        m_ReferencedCount = (int)Math.Clamp(m_ReferencedCount + count, int.MinValue, int.MaxValue);
}
