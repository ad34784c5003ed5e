namespace JavaSide.Android;

/// <summary>android.net.wifi.WifiManager.</summary>
public sealed class WifiManager
{
    public const string JavaName = "android.net.wifi.WifiManager";

    /// <summary>The current connection's info, or null when the scenario has none.</summary>
    public WifiInfo? getConnectionInfo() =>
        AndroidSystem.Device.HasWifiConnectionInfo ? new WifiInfo(AndroidSystem.Device.WifiMacAddress) : null;
}
