/*
 * Gives device identifiers from the current device's settings: each getter passes a selector to
 * Read, which applies it only after the permission check. The overloads with a slot index ignore
 * it, so any slot gives the same value.
 */
using Engine.Java;

namespace JavaSide.Android;

/// <summary>android.telephony.TelephonyManager: fixed fake identifiers, or a security exception without the permission.</summary>
public sealed class TelephonyManager
{
    public const string JavaName = "android.telephony.TelephonyManager";

    public string getDeviceId() => Read(d => d.DeviceId);

    public string getDeviceId(int slotIndex) => Read(d => d.DeviceId);

    public string getMeid() => Read(d => d.Meid);

    public string getMeid(int slotIndex) => Read(d => d.Meid);

    public string getImei() => Read(d => d.Imei);

    public string getImei(int slotIndex) => Read(d => d.Imei);

    private static string Read(Func<AndroidDeviceSettings, string> fact)
    {
        // The device is taken once, so the permission check and the identifier come from the same
        // settings object.
        var device = AndroidSystem.Device;
        if (!device.TelephonyPermitted)
            throw new JavaException("java.lang.SecurityException", "getDeviceId: The user does not meet the requirements to access device identifiers.");
        return fact(device);
    }
}
