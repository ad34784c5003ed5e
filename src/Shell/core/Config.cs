namespace Shell.Core;

/// <summary>Build constants. Nothing in the shell reads them and the scripts cannot see them.</summary>
public static class Config
{
    public const string PackageName = "tolvane";
    public const string SupportedLanguages = "Chinese;ChineseTraditional";
    public const string Language = "Chinese";
    public const int MemLimit = 0;
    public const bool EnableOffline = false;
    public const bool EnableCDNUpdate = true;
    public const float HotupdateTipsThreshold = 5.0f;
    public const string GameSDK = "";
    public const string OptionalSDKs = "";
    public const bool IsExternalRelease = false;
    public const bool EnableEncryption = false;

    /// <summary>Address of the web config of servers (a setting).</summary>
    public static string ServerListURL { get; set; } = "";

    public const int TargetFrameRate = 30;
    public const int DefaultQualityLevel = -1;
    public const bool CheckUpdateOnFocus = false;
    public const string GameLogo = "{\"name\":\"logo\"}";
    public const int GameCultureInfo = 1;
    public const bool IsAutoSelectServer = false;

    /// <summary>Whether compiled code may be updated by a patch.</summary>
    public const bool UpdateCompiledCode = false;

    public const string EditionInfo = "";
    public const string LogicalBundleIdentifier = "com.qe.tolvane";
    public const bool SplitApplicationBinary = false;
    public const string UncompressAtlases = "";
    public const bool EnableWebSocket = true;
}
