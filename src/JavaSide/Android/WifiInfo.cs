/*
 * Carries the MAC address given at construction and returns it unchanged.
 */
namespace JavaSide.Android;

/// <summary>android.net.wifi.WifiInfo.</summary>
public sealed class WifiInfo(string macAddress)
{
    public const string JavaName = "android.net.wifi.WifiInfo";

    public string getMacAddress() => macAddress;
}
