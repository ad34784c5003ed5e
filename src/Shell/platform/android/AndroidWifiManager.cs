using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.net.wifi.WifiManager.</summary>
public sealed class AndroidWifiManager(JavaObject? jobject)
{
    public JavaObject? Jobject { get; set; } = jobject;

    /// <summary>Always a new wrapper, also around a Java null.</summary>
    public AndroidWifiInfo getConnectionInfo() =>
        new(JavaRef.Require(Jobject, nameof(AndroidWifiManager)).Call<JavaObject>("getConnectionInfo"));
}
