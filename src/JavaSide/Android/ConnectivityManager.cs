namespace JavaSide.Android;

/// <summary>android.net.ConnectivityManager: the active network follows the Wi-Fi setting of the scenario.</summary>
public sealed class ConnectivityManager
{
    public const string JavaName = "android.net.ConnectivityManager";

    public const int TYPE_MOBILE = 0;
    public const int TYPE_WIFI = 1;

    internal static bool WifiConnected { get; set; } = true;

    /// <summary>The network in use, or null without one.</summary>
    public NetworkInfo? getActiveNetworkInfo() =>
        AndroidSystem.Device.HasActiveNetwork ? new NetworkInfo(WifiConnected ? TYPE_WIFI : TYPE_MOBILE) : null;
}
