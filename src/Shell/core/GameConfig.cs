using System.Diagnostics.CodeAnalysis;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Core;

/// <summary>
/// The built-in config asset "config" (platform id, built-in versions, asset domain), the remote version record
/// and the stored-preference keys of the applied patch versions.
/// </summary>
[LuaClass("GameConfig")]
public sealed class GameConfig : DataAsset
{
    // ---- Asset fields, in order ----------------------------------------------------------------

    /// <summary>Key list; nothing fills it, so every lookup misses.</summary>
    [LuaHidden] public SortedDictionary<string, string> configs = new(StringComparer.Ordinal);

    [LuaHidden] public string m_subVersion = "";

    [LuaHidden] public string m_resVersion = "";

    /// <summary>Base URL of the remote config and patch files.</summary>
    [LuaHidden] public string m_assetDomain = "";

    [LuaHidden] public string m_platform = "rudge";

    /// <summary>
    /// Public key (RSA XML key text) that checks the detached signature of a script archive taken from a patch.
    /// </summary>
    [LuaHidden] public string m_scriptSigningKey = "";

    // ---- Records ---------------------------------------------------------------------------------

    [LuaHidden] public static GameConfig? m_localConfig;

    private static RemoteGameConfig? s_remoteConfig = new();

    /// <summary>
    /// Patch versions announced by the remote config. Scripts may write none here; the next read then starts a
    /// fresh record (no patch announced) with a warning, so the start-up road can still reset it.
    /// </summary>
    [AllowNull]
    public static RemoteGameConfig remoteConfig
    {
        get
        {
            if (s_remoteConfig is null)
            {
                Log.Warning("GameConfig.remoteConfig was set to none; starting a fresh record with no patch announced.");
                s_remoteConfig = new RemoteGameConfig();
            }
            return s_remoteConfig;
        }
        set => s_remoteConfig = value;
    }

    /// <summary>The built-in asset "config", loaded on first use (again once unloaded); null when the app has none.</summary>
    public static GameConfig? localConfig
    {
        get
        {
            if (m_localConfig is null || !m_localConfig) m_localConfig = BuiltInAssetLoader.Load<GameConfig>("config");
            return m_localConfig;
        }
    }

    /// <summary>Preference key of the applied resource patch version, e.g. android1006_resVersion.</summary>
    public static string LocalResVersionKey =>
        PathUtil.GetPlatformFolderForAssetBundles() + CurrentBundleVersion.versionCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_resVersion";

    /// <summary>Preference key of the applied data patch version, e.g. android1006_subVersion.</summary>
    public static string LocalSubVersionKey =>
        PathUtil.GetPlatformFolderForAssetBundles() + CurrentBundleVersion.versionCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_subVersion";

    /// <summary>Puts both remote versions back to "0".</summary>
    public static void ResetConfig()
    {
        remoteConfig.subVersion = "0";
        remoteConfig.resVersion = "0";
    }

    /// <summary>Stores the announced versions; an empty or missing text is stored as "0".</summary>
    public static void SetRemoteConfig(string? subVersion, string? resVersion)
    {
        remoteConfig.subVersion = string.IsNullOrEmpty(subVersion) ? "0" : subVersion;
        remoteConfig.resVersion = string.IsNullOrEmpty(resVersion) ? "0" : resVersion;
    }

    // ---- Instance values -------------------------------------------------------------------------

    public string platform
    {
        get => m_platform;
        set => m_platform = value;
    }

    public string subVersion
    {
        get => FillFromConfigs(ref m_subVersion, "subVersion");
        set => m_subVersion = value;
    }

    public string resVersion
    {
        get => FillFromConfigs(ref m_resVersion, "resVersion");
        set => m_resVersion = value;
    }

    public string assetDomain
    {
        get => FillFromConfigs(ref m_assetDomain, "assetDomain");
        set => m_assetDomain = value;
    }

    /// <summary>The key's value in the key list, or the empty text.</summary>
    public string GetConfig(string key) =>
        key is not null && configs.TryGetValue(key, out var value) ? value : "";

    private string FillFromConfigs(ref string field, string key)
    {
        if (string.IsNullOrEmpty(field)) field = GetConfig(key);
        return field;
    }
}
