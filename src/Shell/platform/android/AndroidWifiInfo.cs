/*
 * Wraps a Java object that may be null; a null one throws only when the address is read.
 */
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.net.wifi.WifiInfo.</summary>
public sealed class AndroidWifiInfo(JavaObject? jobject)
{
    public JavaObject? Jobject { get; set; } = jobject;

    public string getMacAddress() => JavaRef.Require(Jobject, nameof(AndroidWifiInfo)).Call<string>("getMacAddress") ?? "";
}
