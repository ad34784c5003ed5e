/*
 * Asks Java for the active network and supplies the Wi-Fi type number to compare with
 * AndroidNetworkInfo.getType. The number is static and read once per engine run, while the active
 * network is asked for on each call.
 */
using Engine;
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.net.ConnectivityManager.</summary>
public sealed class AndroidConnectivityManager(JavaObject? jobject)
{
    internal const string ClassName = "android.net.ConnectivityManager";

    private static JavaClass? jclass_;

    // -1 until read.
    private static int s_typeWifi = -1;

    static AndroidConnectivityManager()
    {
        Runtime.Started += static () =>
        {
            jclass_ = null;
            s_typeWifi = -1;
        };
    }

    private readonly JavaObject? jobject_ = jobject;

    public static int TYPE_WIFI
    {
        get
        {
            if (s_typeWifi == -1)
            {
                // The class is kept before the number is read: if GetStatic throws, s_typeWifi is
                // still -1 and the next call repeats only the read.
                jclass_ ??= new JavaClass(ClassName);
                s_typeWifi = jclass_.GetStatic<int>("TYPE_WIFI");
            }
            return s_typeWifi;
        }
    }

    /// <summary>The network in use, or null when Java gives none.</summary>
    public AndroidNetworkInfo? getActiveNetworkInfo() =>
        JavaRef.Require(jobject_, nameof(AndroidConnectivityManager)).Call<JavaObject>("getActiveNetworkInfo") is { } info
            ? new AndroidNetworkInfo(info)
            : null;
}
