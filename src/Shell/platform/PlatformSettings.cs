namespace Shell.Platform;

/// <summary>Settings of the platform bridge; the program sets them at start-up, tests replace them.</summary>
public static class PlatformSettings
{
    /// <summary>
    /// The file whose first line is the Wi-Fi hardware address on Android 6 (on a phone
    /// "/sys/class/net/wlan0/address"). Null: no such file, as the desktop never reads network hardware files.
    /// </summary>
    public static string? WifiAddressFile { get; set; }
}
