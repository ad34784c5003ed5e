namespace JavaSide.Android;

/// <summary>
/// The device facts the simulated Android system gives. Every default is fixed and visibly fake; nothing here is
/// read from the machine.
/// </summary>
public sealed class AndroidDeviceSettings
{
    /// <summary>The system's SDK level (Build.VERSION.SDK_INT); the version codes that exist follow from it.</summary>
    public int SdkInt { get; init; } = 30;

    /// <summary>What the Wi-Fi connection info reports; Android 6 and later report this fixed address.</summary>
    public string WifiMacAddress { get; init; } = "02:00:00:00:00:00";

    /// <summary>Whether the Wi-Fi manager has connection info to give (false: Java null).</summary>
    public bool HasWifiConnectionInfo { get; init; } = true;

    /// <summary>The network interfaces in the order the system lists them, with their hardware addresses.</summary>
    public IReadOnlyList<(string Name, byte[]? HardwareAddress)> NetworkInterfaces { get; init; } =
        [("lo", null), ("wlan0", [0x02, 0x00, 0x00, 0x00, 0x00, 0x00])];

    /// <summary>Whether there is an active network at all.</summary>
    public bool HasActiveNetwork { get; init; } = true;

    /// <summary>Whether the app holds the phone-state permission; without it the telephony identifiers throw.</summary>
    public bool TelephonyPermitted { get; init; } = true;

    public string DeviceId { get; init; } = "000000000000000";

    public string Meid { get; init; } = "00000000000000";

    public string Imei { get; init; } = "000000000000000";

    /// <summary>The secure setting "android_id".</summary>
    public string AndroidId { get; init; } = "0000000000000000";

    /// <summary>Environment.getExternalStorageState.</summary>
    public string ExternalStorageState { get; init; } = AndroidEnvironment.MEDIA_MOUNTED;

    /// <summary>The external storage folder; null: "external-storage" under the engine's persistent data path.</summary>
    public string? ExternalStorageDirectory { get; init; }

    /// <summary>The drawable resources the app's resources hold, by id, each with its size in pixels.</summary>
    public IReadOnlyDictionary<int, (int Width, int Height)> Drawables { get; init; } = new Dictionary<int, (int, int)>();
}
