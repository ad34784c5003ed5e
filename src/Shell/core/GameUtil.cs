using System.Globalization;
using System.Text;
using Engine;
using LuaBinding.Exposure;

namespace Shell.Core;

/// <summary>
/// Shared flags and small helpers of the shell and the scripts: debug switch, platform id, login server,
/// start-up flags set by the remote config, named layers, constant build switches and text helpers.
/// Main thread only.
/// </summary>
[LuaClass("GameUtil")]
public static partial class GameUtil
{
    /// <summary>Name of the stored debug switch (1 = debug mode).</summary>
    public const string localDebugKey = "pyxdebug_local";

    /// <summary>Stored platform id that overrides the local config's.</summary>
    internal const string LocalPlatformKey = "pyx_local_platform";

    static GameUtil()
    {
        // The shell's component classes are reachable by name from the scripts.
        ComponentRegistry.RegisterAssembly(typeof(GameUtil).Assembly);
        // A new run may come with other stored preferences: read the debug switch afresh.
        Runtime.Started += static () => m_debug = -1;
    }

    // ---- Fields the start-up and the remote config write ----------------------------------------

    /// <summary>The remote config's URL without its query.</summary>
    [LuaHidden] public static string? version_cfg_url;

    /// <summary>Hot update on.</summary>
    [LuaHidden] public static bool isopenhotfix;

    /// <summary>The review flag.</summary>
    [LuaHidden] public static bool isreviewing;

    /// <summary>A flag only the scripts read and write.</summary>
    public static bool isExportUpdateRes;

    /// <summary>The alias flag of the remote config.</summary>
    public static bool isAlias;

    /// <summary>The login server's host; the remote config replaces it.</summary>
    public static string loginServer = CoreSettings.LoginServer;

    /// <summary>The login server's port; the remote config replaces it.</summary>
    public static int loginServerPort = 11101;

    /// <summary>Cached debug switch; -1 until read.</summary>
    internal static int m_debug = -1;

    // ---- Named layers (the scripts may change them) ---------------------------------------------

    public static int DefaultLayer = 0;
    public static int UILayer = 5;
    public static int HideLayer = 8;
    public static int MapLayer = 9;
    public static int BattleLayer = 10;

    // ---- Switches --------------------------------------------------------------------------------

    /// <summary>The stored switch "pyxdebug_local" = 1, read once and then cached; the setter writes both.</summary>
    public static bool isDebug
    {
        get
        {
            if (m_debug < 0) m_debug = Preferences.GetInt(localDebugKey, 0) == 1 ? 1 : 0;
            return m_debug == 1;
        }
        set
        {
            m_debug = value ? 1 : 0;
            Preferences.SetInt(localDebugKey, m_debug);
        }
    }

    /// <summary>The battle debug switch: always off; the setter does nothing.</summary>
    public static bool isBattleDebug
    {
        get => false;
        set { }
    }

    /// <summary>The language folders of the archive manager are off.</summary>
    public static bool isOpenLanguage => false;

    public static string? GetVersionCfgUrl => version_cfg_url;

    /// <summary>Writes <see cref="version_cfg_url"/>.</summary>
    [LuaHidden]
    public static string? versioncfgurl
    {
        set => version_cfg_url = value;
    }

    public static bool IsOpenHotFix => isopenhotfix;

    public static bool IsReviewing => isreviewing;

    /// <summary>The device reaches the network over a local-area network (Wi-Fi or cable).</summary>
    public static bool isWifi => Application.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The first-run unpack of the shipped resources is off.</summary>
    public static bool isZipResPlatform => false;

    /// <summary>Key of the start-up pack cipher and base name of its file (a setting, never logged).</summary>
    public static string assetbundleKey => CoreSettings.AssetBundleKey;

    public static bool IsMobileInput => true;
    public static bool IsIPhonePlayer => false;
    public static bool IsWindowsPlayer => false;
    public static bool IsEditor => false;
    public static bool IsBanShu => false;
    public static bool Is3rdSDK => false;
    public static bool IsKesk => false;
    public static bool IsTobrin => false;
    public static bool IsBrevin => false;
    public static bool IsPellum => false;
    public static bool IsOrlent => false;
    public static bool IsGorlin => false;
    public static bool Is6172 => false;
    public static bool IsOffline => false;

    /// <summary>The running platform as the engine names it.</summary>
    public static string CurrentPlatform => Application.Platform.ToString();

    // ---- Version and platform --------------------------------------------------------------------

    /// <summary>The stored platform override when set, else the local config's platform.</summary>
    public static string gamePlatform
    {
        get
        {
            string stored = Preferences.GetString(LocalPlatformKey, "");
            if (!string.IsNullOrEmpty(stored)) return stored;
            return GameConfig.localConfig?.platform ?? "";
        }
    }

    public static bool IsRudgePlatform => gamePlatform == "rudge";

    /// <summary>
    /// App version, ".", the first two characters of the applied resource version ("00" when none), then that
    /// version whole: 1.0.6.3_3_20480. A stored version shorter than two characters is taken as it is.
    /// </summary>
    public static string getGameVersion()
    {
        string res = Preferences.GetString(GameConfig.LocalResVersionKey, "00");
        string head = res.Length > 2 ? res[..2] : res;
        return CurrentBundleVersion.version + "." + head + res;
    }

    // ---- Text helpers ----------------------------------------------------------------------------

    /// <summary>The engine's 32-bit hash of animation state and parameter names.</summary>
    public static int StringToHash(string name) => Engine.Effects.Animator.StringToHash(name ?? "");

    /// <summary>Standard Base64 (with padding) of the text's UTF-8 bytes.</summary>
    public static string Base64Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>Base64 to UTF-8 text; null or empty comes back unchanged; text that is not Base64 throws.</summary>
    public static string? Base64Decode(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        return Encoding.UTF8.GetString(Convert.FromBase64String(text));
    }

    // ---- Hooks the shell keeps for the scripts; they do nothing ----------------------------------

    public static void RegisterCommand(Action<string> callback, string descriptions) { }

    public static void RegisterCommand(string command, Action<string> callback, string descriptions) { }

    public static void CallOSFunction(string fn) { }

    public static void CallOSFunction(string fn, string args) { }

    public static void RefreshShader(SceneObject obj) { }

    internal static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
