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

    /// <summary>Most bytes one zip entry may unpack to through <see cref="FileUtil.UnpackFiles"/>.</summary>
    public static long UnpackMaxEntryBytes { get; set; } = 256L << 20;

    /// <summary>Most bytes one zip may unpack to in all through <see cref="FileUtil.UnpackFiles"/>.</summary>
    public static long UnpackMaxTotalBytes { get; set; } = 1L << 30;

    /// <summary>Largest patch file the start-up downloads; a host announcing more is refused before a byte is written.</summary>
    public static long PatchMaxBytes { get; set; } = 512L << 20;

    /// <summary>
    /// Slowest a patch download may go, averaged over each <see cref="PatchRateWindow"/>: a host that drips its
    /// body slower fails the attempt, so the start-up screen never waits for ever. 0 turns the check off.
    /// </summary>
    public static long PatchMinBytesPerSecond { get; set; } = 1024;

    /// <summary>The stretch of time over which <see cref="PatchMinBytesPerSecond"/> is measured.</summary>
    public static TimeSpan PatchRateWindow { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Size past which the daily file log takes no more lines (one notice says so).</summary>
    public static long LogFileMaxBytes { get; set; } = 64L << 20;
}
