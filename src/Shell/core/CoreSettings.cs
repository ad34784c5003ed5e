namespace Shell.Core;

/// <summary>
/// Build settings that were built-in values: the program sets them at start-up (before first use), tests
/// replace them. Secret values here are never written to a log.
/// </summary>
public static class CoreSettings
{
    /// <summary>Default host of the login server until the remote config replaces it.</summary>
    public static string LoginServer { get; set; } = "127.0.0.1";

    /// <summary>
    /// Key of the start-up pack cipher (XXTEA, as UTF-8 cut or zero-padded to 16 bytes) and the base name of
    /// the pack file: six lower-case letters.
    /// </summary>
    public static string AssetBundleKey { get; set; } = "stpack";
}
