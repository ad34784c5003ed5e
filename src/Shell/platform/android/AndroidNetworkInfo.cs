/*
 * Wraps a network that AndroidConnectivityManager returned; its type is asked from Java on each
 * call.
 */
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.net.NetworkInfo.</summary>
public sealed class AndroidNetworkInfo(JavaObject? jobject)
{
    private readonly JavaObject? jobject_ = jobject;

    public int getType() => JavaRef.Require(jobject_, nameof(AndroidNetworkInfo)).Call<int>("getType");
}
